namespace Corvane.Cameras;

/// <summary>
/// Feeds a free-look camera's orbit axes from an <see cref="ICameraInputSource"/> every frame
/// while enabled; disabling it stops the look input. A rate source (a stick or key action) is
/// scaled by the frame time; a delta source (a pointer drag in pixels) is not.
/// </summary>
public sealed class CameraInputProvider : Component
{
    /// <summary>The camera fed; the free-look on the same object when not set.</summary>
    public FreeLookCamera? Camera { get; set; }
    /// <summary>The input read each frame; nothing happens without one.</summary>
    public ICameraInputSource? Source { get; set; }
    /// <summary>Degrees of heading per unit of horizontal input (per second for a rate source).</summary>
    public float XSpeed { get; set; } = 300f;
    /// <summary>Orbit height (0..1 range) per unit of vertical input (per second for a rate source).</summary>
    public float YSpeed { get; set; } = 2f;
    /// <summary>True when the source gives a change per frame rather than a rate.</summary>
    public bool SourceIsDelta { get; set; }

    /// <inheritdoc />
    protected internal override void OnCreated() => Camera ??= GetComponent<FreeLookCamera>();

    /// <inheritdoc />
    protected internal override void OnFrame()
    {
        if (Camera == null || Source == null) return;
        var v = Source.ReadAxes();
        float scale = SourceIsDelta ? 1f : Time.DeltaTime;
        Camera.XAxis.Value += v.X * XSpeed * scale;
        Camera.YAxis.Value += v.Y * YSpeed * scale;
    }
}
