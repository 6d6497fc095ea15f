using System.Numerics;
using Corvane;

namespace WaterSystem;

/// <summary>
/// Keeps a moored boat (its origin on its water line) riding the scene's sea: its height follows
/// the drawn surface under it, and it pitches and rolls with the surface's slope. Without a sea
/// surface in the scene it rides a gentle swell on the still water line instead.
/// </summary>
public sealed class RideTheSea : Component
{
    /// <summary>Half the boat's length and beam: where the slope is sampled.</summary>
    public Vector2 halfSize = new(2.5f, 0.9f);
    /// <summary>Phase of the fallback swell, so moored boats do not bob in step.</summary>
    public float phase;

    private Vector3 _anchor;
    private Quaternion _heading = Quaternion.Identity;

    /// <inheritdoc />
    protected override void OnFirstFrame()
    {
        _anchor = Transform.Position;
        _heading = Transform.Rotation;
    }

    /// <inheritdoc />
    protected override void OnFrame()
    {
        var fwd = Vector3.Transform(Vector3.UnitZ, _heading);
        var right = Vector3.Transform(Vector3.UnitX, _heading);
        var bow = _anchor + fwd * halfSize.X; var stern = _anchor - fwd * halfSize.X;
        var port = _anchor - right * halfSize.Y; var starboard = _anchor + right * halfSize.Y;
        float hb = Height(bow), hs = Height(stern), hp = Height(port), hr = Height(starboard);
        float pitch = MathF.Atan2(hs - hb, 2f * halfSize.X), roll = MathF.Atan2(hp - hr, 2f * halfSize.Y);
        Transform.Position = _anchor with { Y = _anchor.Y + (hb + hs + hp + hr) * 0.25f };
        Transform.Rotation = _heading * Quaternion.CreateFromAxisAngle(Vector3.UnitX, pitch) * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, roll);
    }

    private float Height(Vector3 p)
    {
        if (WaterSystem.WaterSurface.Current is { } sea) return sea.HeightAt(p.X, p.Z);
        float t = Time.TimeSinceStart + phase;
        return 0.12f * MathF.Sin(t * 1.1f + p.X * 0.35f) + 0.08f * MathF.Sin(t * 1.7f + p.Z * 0.5f);
    }
}
