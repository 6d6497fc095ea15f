namespace Corvane.Rendering;

/// <summary>
/// A reflection probe. The lit shaders reflect the environment colour it captured; <see cref="RenderProbe"/>
/// captures again from the current sky, ambient and fog at the next rendered frame (after a time-of-day change).
/// </summary>
public sealed class ReflectionProbe : Component
{
    static ReflectionProbe() => RunState.Join(Pending.Clear);

    internal static readonly List<ReflectionProbe> Pending = [];

    /// <summary>The colour captured by the last render.</summary>
    public Color CapturedColor { get; internal set; } = new(0.6f, 0.7f, 0.8f);
    /// <summary>How many times the probe has been rendered.</summary>
    public int RenderCount { get; internal set; }

    /// <summary>Asks for the probe to be rendered again at the next frame; returns the render number it will get.</summary>
    public int RenderProbe()
    {
        if (!Pending.Contains(this)) Pending.Add(this);
        return RenderCount + 1;
    }

    /// <inheritdoc />
    protected internal override void OnEnabled() => RenderProbe();
    /// <inheritdoc />
    protected internal override void OnDisabled() => Pending.Remove(this);
}
