namespace Corvane.Rendering;

/// <summary>
/// A post-processing volume. Global volumes apply everywhere: their profiles' overridden values are
/// blended in priority order (lowest first; equal priorities in the order enabled), each toward its
/// own values by its weight, and the result is applied in the camera's final pass.
/// </summary>
public sealed class Volume : Component
{
    static Volume() => RunState.Join(ResetAll);

    private static readonly List<Volume> EnabledVolumes = [];
    private static readonly List<Volume> Sorted = [];

    /// <summary>Global volumes apply everywhere; others (not supported yet) are ignored.</summary>
    public bool IsGlobal { get; set; } = true;
    /// <summary>Blend weight, 0..1.</summary>
    public float Weight { get; set; } = 1f;
    /// <summary>Higher priorities blend later (on top).</summary>
    public float Priority { get; set; }
    /// <summary>The profile, shared with other volumes that use it.</summary>
    public VolumeProfile? SharedProfile { get; set; }
    /// <summary>The profile (the shared one).</summary>
    public VolumeProfile? Profile { get => SharedProfile; set => SharedProfile = value; }

    /// <summary>The volumes that take part in blending now.</summary>
    public static IReadOnlyList<Volume> Active => EnabledVolumes;

    /// <summary>The blend of every enabled global volume.</summary>
    public static PostProcessState Evaluate()
    {
        var s = PostProcessState.Neutral;
        Sorted.Clear();
        for (int i = 0; i < EnabledVolumes.Count; i++)
        {
            var v = EnabledVolumes[i];
            int j = Sorted.Count - 1;
            Sorted.Add(v);
            while (j >= 0 && Sorted[j].Priority > v.Priority) { Sorted[j + 1] = Sorted[j]; j--; }
            Sorted[j + 1] = v;
        }
        for (int i = 0; i < Sorted.Count; i++)
        {
            var v = Sorted[i];
            float w = Maths.Clamp01(float.IsNaN(v.Weight) ? 0f : v.Weight);
            if (!v.IsGlobal || w <= 0f || v.SharedProfile == null) continue;
            var list = v.SharedProfile.Overrides;
            for (int k = 0; k < list.Count; k++) if (list[k].Active) list[k].BlendInto(ref s, w);
        }
        Sorted.Clear();
        return s;
    }

    /// <inheritdoc />
    protected internal override void OnEnabled() => EnabledVolumes.Add(this);
    /// <inheritdoc />
    protected internal override void OnDisabled() => EnabledVolumes.Remove(this);

    internal static void ResetAll() { EnabledVolumes.Clear(); Sorted.Clear(); }
}
