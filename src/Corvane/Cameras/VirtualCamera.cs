using System.Numerics;

namespace Corvane.Cameras;

/// <summary>
/// A virtual camera: a candidate view that a <see cref="CameraBrain"/> shows on a real camera.
/// The brain shows the enabled one of highest <see cref="Priority"/> whose object's layer is in the
/// real camera's culling mask; among equals the most recently enabled wins. This base class is a
/// camera that stays where its transform is, optionally turned to look at <see cref="LookAt"/>;
/// subclasses move it (follow, free-look orbit, dolly track). Only the live camera is updated.
/// </summary>
public class VirtualCamera : Component
{
    private static readonly List<VirtualCamera> EnabledCameras = [];
    private static long _enableCounter;
    private CameraNoise? _noise;

    /// <summary>Higher priorities win (10 by default).</summary>
    public int Priority { get; set; } = 10;
    /// <summary>Vertical field of view of the lens, in degrees (60 by default, kept within 1..179).</summary>
    public float FieldOfView { get => _fov; set => _fov = float.IsFinite(value) ? Math.Clamp(value, 1f, 179f) : _fov; }
    private float _fov = 60f;
    /// <summary>The object the camera moves with, for the kinds that follow one.</summary>
    public Transform? Follow { get; set; }
    /// <summary>The object the camera aims at, or null to keep its own aim.</summary>
    public Transform? LookAt { get; set; }

    /// <summary>True while a brain shows this camera.</summary>
    public bool IsLive { get; internal set; }
    /// <summary>Position shown, after the last update (noise included).</summary>
    public Vector3 OutputPosition { get; private set; }
    /// <summary>Rotation shown, after the last update (noise included).</summary>
    public Quaternion OutputRotation { get; private set; } = Quaternion.Identity;

    internal long EnableOrder { get; private set; }
    internal static IReadOnlyList<VirtualCamera> EnabledList => EnabledCameras;

    /// <summary>Moves the camera's transform for this frame; <paramref name="snap"/> is true on the first update after it goes live (no damping from stale state).</summary>
    protected virtual void UpdatePlacement(float dt, bool snap)
    {
        if (LookAt != null) Transform.LookAt(LookAt.Position);
    }

    /// <summary>Runs the placement, then adds the noise of a <see cref="CameraNoise"/> on the same object.</summary>
    internal void UpdateOutput(float dt, bool snap)
    {
        UpdatePlacement(dt, snap);
        var pos = Transform.Position;
        var rot = Transform.Rotation;
        _noise ??= GetComponent<CameraNoise>();
        if (_noise is { IsActiveAndEnabled: true }) _noise.Apply(dt, ref pos, ref rot);
        OutputPosition = pos;
        OutputRotation = rot;
    }

    /// <summary>Enables or re-enables: the camera becomes the newest among equals.</summary>
    protected internal sealed override void OnEnabled()
    {
        EnableOrder = ++_enableCounter;
        EnabledCameras.Add(this);
    }

    /// <inheritdoc />
    protected internal sealed override void OnDisabled()
    {
        EnabledCameras.Remove(this);
        IsLive = false;
    }

    /// <summary>Exponential approach factor that closes 99% of a gap in <paramref name="seconds"/> (1 for no damping).</summary>
    protected static float Damp(float seconds, float dt) => seconds <= 0f ? 1f : 1f - MathF.Exp(-4.6f * dt / seconds);
}
