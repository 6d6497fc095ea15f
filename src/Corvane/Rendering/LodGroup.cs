using System.Numerics;

namespace Corvane.Rendering;

/// <summary>One level of detail: drawn while the object fills at least <see cref="ScreenRelativeHeight"/> of the view's height.</summary>
public sealed class Lod(float screenRelativeHeight, params Renderer[] renderers)
{
    /// <summary>Smallest share of the view height (0..1) at which this level is shown.</summary>
    public float ScreenRelativeHeight { get; set; } = screenRelativeHeight;
    /// <summary>The renderers of this level.</summary>
    public Renderer[] Renderers { get; } = renderers;
}

/// <summary>
/// Shows one of several versions of an object by how large it appears: the first level whose
/// threshold the object's on-screen height reaches, where the height is scaled by the quality
/// level's LOD bias (a bias of 2 keeps detailed levels twice as far). Below the last level, nothing.
/// </summary>
public sealed class LodGroup : Component
{
    private Lod[] _lods = [];
    private int _cachedFrame = -1;
    private Camera? _cachedCamera;
    private int _cachedLevel;

    /// <summary>World size of the object used for the on-screen height (the largest side of its bounds).</summary>
    public float Size { get; set; } = 1f;

    /// <summary>The levels, most detailed first.</summary>
    public Lod[] Lods => _lods;

    /// <summary>Replaces the levels; each renderer remembers its level.</summary>
    public void SetLods(params Lod[] lods)
    {
        foreach (var old in _lods) foreach (var r in old.Renderers) if (r != null) r.LodGroup = null;
        _lods = lods;
        for (int i = 0; i < lods.Length; i++)
            foreach (var r in lods[i].Renderers)
                if (r != null) { r.LodGroup = this; r.LodLevel = i; }
    }

    /// <summary>The level shown to <paramref name="camera"/> now (−1: none).</summary>
    public int SelectLevel(Camera camera)
    {
        if (_cachedFrame == Time.FrameCount && ReferenceEquals(_cachedCamera, camera)) return _cachedLevel;
        _cachedFrame = Time.FrameCount; _cachedCamera = camera;
        _cachedLevel = ComputeLevel(camera);
        return _cachedLevel;
    }

    private int ComputeLevel(Camera camera)
    {
        if (!IsActiveAndEnabled) return 0;
        float distance = Vector3.Distance(camera.Transform.Position, Transform.Position);
        var s = Transform.LossyScale;
        float size = Size * MathF.Max(MathF.Abs(s.X), MathF.Max(MathF.Abs(s.Y), MathF.Abs(s.Z)));
        float height = RelativeHeight(size, distance, camera.FieldOfView) * QualitySettings.LodBias * camera.LodBias;
        for (int i = 0; i < _lods.Length; i++) if (height >= _lods[i].ScreenRelativeHeight) return i;
        return -1;
    }

    /// <summary>Share of the view height covered by an object of <paramref name="size"/> at <paramref name="distance"/>.</summary>
    public static float RelativeHeight(float size, float distance, float fovDegrees)
    {
        if (distance < 1e-4f) return float.PositiveInfinity;
        return size / (2f * distance * MathF.Tan(fovDegrees * 0.5f * Maths.Deg2Rad));
    }

    /// <inheritdoc />
    protected internal override void OnDestroyed() => SetLods();
}
