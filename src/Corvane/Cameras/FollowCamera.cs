using System.Numerics;

namespace Corvane.Cameras;

/// <summary>
/// A chase camera: keeps <see cref="Offset"/> behind its <see cref="VirtualCamera.Follow"/> target,
/// in the target's heading (its yaw, so rolling and pitching do not swing the camera), reaching
/// that place with per-axis damping, and looks at <see cref="VirtualCamera.LookAt"/> (or the
/// follow target) plus <see cref="LookOffset"/>.
/// </summary>
public sealed class FollowCamera : VirtualCamera
{
    /// <summary>Place relative to the target in its heading's frame (x right, y up, z forward).</summary>
    public Vector3 Offset { get; set; } = new(0f, 3f, -8f);
    /// <summary>Seconds to close the gap along the heading's right, up and forward axes (0 snaps).</summary>
    public Vector3 Damping { get; set; } = new(0.5f, 0.5f, 0.5f);
    /// <summary>Seconds for the aim to catch up (0 snaps).</summary>
    public float LookDamping { get; set; }
    /// <summary>Aim point relative to the look target, in world axes.</summary>
    public Vector3 LookOffset { get; set; } = new(0f, 1f, 0f);

    /// <inheritdoc />
    protected override void UpdatePlacement(float dt, bool snap)
    {
        var target = Follow;
        if (target == null) { base.UpdatePlacement(dt, snap); return; }
        var fwd = target.Forward;
        float yaw = MathF.Atan2(fwd.X, fwd.Z);
        var heading = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw);
        var desired = target.Position + Vector3.Transform(Offset, heading);
        var pos = desired;
        if (!snap)
        {
            var inv = Quaternion.Inverse(heading);
            var gap = Vector3.Transform(desired - Transform.Position, inv);
            var d = Damping;
            gap *= new Vector3(Damp(d.X, dt), Damp(d.Y, dt), Damp(d.Z, dt));
            pos = Transform.Position + Vector3.Transform(gap, heading);
        }
        Transform.Position = pos;
        var aim = (LookAt ?? target).Position + LookOffset;
        var want = Maths.LookRotation(aim - pos);
        Transform.Rotation = snap ? want : Quaternion.Slerp(Transform.Rotation, want, Damp(LookDamping, dt));
    }
}
