using System.Numerics;

namespace Corvane.Cameras;

/// <summary>
/// Orbits its <see cref="VirtualCamera.Follow"/> target on three rings (bottom, middle, top), each
/// a height and radius. <see cref="XAxis"/> is the heading in degrees (−180..180, wrapping; 0 puts
/// the camera on the target's −z side); <see cref="YAxis"/> runs 0..1 from the bottom ring through
/// the middle (0.5) to the top. It looks at <see cref="VirtualCamera.LookAt"/> or the target.
/// </summary>
public sealed class FreeLookCamera : VirtualCamera
{
    /// <summary>Heading around the target in degrees; wraps within −180..180.</summary>
    public CameraAxis XAxis { get; } = new(-180f, 180f, wrap: true, 0f);
    /// <summary>Height on the orbits, 0 bottom .. 1 top; clamped.</summary>
    public CameraAxis YAxis { get; } = new(0f, 1f, wrap: false, 0.5f);
    /// <summary>Top ring: height above the target and radius.</summary>
    public Vector2 TopRig { get; set; } = new(4.5f, 1.75f);
    /// <summary>Middle ring: height above the target and radius.</summary>
    public Vector2 MiddleRig { get; set; } = new(2.5f, 3f);
    /// <summary>Bottom ring: height above the target and radius.</summary>
    public Vector2 BottomRig { get; set; } = new(0.4f, 1.3f);

    /// <summary>The camera's place relative to the target for the current axis values.</summary>
    public Vector3 OrbitOffset
    {
        get
        {
            float y = YAxis.Value;
            var rig = y < 0.5f ? Vector2.Lerp(BottomRig, MiddleRig, y * 2f) : Vector2.Lerp(MiddleRig, TopRig, (y - 0.5f) * 2f);
            var heading = Quaternion.CreateFromAxisAngle(Vector3.UnitY, XAxis.Value * Maths.Deg2Rad);
            return Vector3.Transform(new Vector3(0f, rig.X, -rig.Y), heading);
        }
    }

    /// <inheritdoc />
    protected override void UpdatePlacement(float dt, bool snap)
    {
        var target = Follow;
        if (target == null) { base.UpdatePlacement(dt, snap); return; }
        var pos = target.Position + OrbitOffset;
        Transform.Position = pos;
        Transform.Rotation = Maths.LookRotation((LookAt ?? target).Position - pos);
    }
}
