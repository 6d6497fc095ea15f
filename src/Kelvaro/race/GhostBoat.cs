using System.Numerics;
using Corvane;
using Corvane.Rendering;

namespace Kelvaro;

/// <summary>
/// A translucent copy of the player's boat that sails a stored lap: it starts the lap each time the
/// player crosses the start line, holds at the line when the stored lap is over, and has no collider,
/// so nothing ever touches it.
/// </summary>
public sealed class GhostBoat : Component
{
    /// <summary>Tint of the ghost: pale blue, mostly see-through.</summary>
    public static readonly Color Tint = new(0.6f, 0.85f, 1f, 0.38f);

    private GhostLap? _lap;
    private Boat? _player;

    /// <summary>The lap sailed.</summary>
    public GhostLap? Lap => _lap;

    /// <summary>Builds a ghost of <paramref name="player"/>'s look that sails <paramref name="lap"/>, hidden until the player starts a lap.</summary>
    public static GhostBoat Create(Boat player, GhostLap lap)
    {
        var root = new SceneObject("Ghost " + player.Name);
        var ghost = root.AddComponent<GhostBoat>();
        ghost._lap = lap;
        ghost._player = player;
        var material = new Material(Shader.Find("Kelvaro/LitTransparent")) { Color = Tint };
        var toBoat = player.Transform.WorldToLocal;
        foreach (var r in player.SceneObject.GetComponentsInChildren<MeshRenderer>())
        {
            var mesh = r.SceneObject.GetComponent<MeshFilter>()?.SharedMesh;
            if (mesh == null) continue;
            if (!Matrix4x4.Decompose(r.Transform.LocalToWorld * toBoat, out var scale, out var rotation, out var position)) continue;
            var part = new SceneObject(r.Name, root.Transform);
            part.Transform.LocalPosition = position;
            part.Transform.LocalRotation = rotation;
            part.Transform.LocalScale = scale;
            part.AddComponent<MeshFilter>().SharedMesh = mesh;
            var pr = part.AddComponent<MeshRenderer>();
            pr.SharedMaterial = material;
            pr.CastShadows = false;
        }
        root.SetActive(false);
        return ghost;
    }

    /// <summary>The ghost's pose <paramref name="time"/> seconds into its lap (clamped to the lap), between samples interpolated.</summary>
    public static void Pose(GhostLap lap, float time, out Vector3 position, out Quaternion rotation)
    {
        int n = lap.Count;
        float f = Math.Clamp(time / lap.step, 0f, n - 1);
        int i = Math.Min((int)(f + 1e-3f), n - 1);
        float t = f - i < 1e-3f ? 0f : f - i;
        position = At(lap, i, out rotation);
        if (t <= 0f || i + 1 >= n) return;
        var p1 = At(lap, i + 1, out var r1);
        position = Vector3.Lerp(position, p1, t);
        rotation = Quaternion.Slerp(rotation, r1, t);
    }

    private static Vector3 At(GhostLap lap, int i, out Quaternion rotation)
    {
        var r = lap.rotations;
        rotation = Quaternion.Normalize(new Quaternion(r[4 * i], r[4 * i + 1], r[4 * i + 2], r[4 * i + 3]));
        var p = lap.positions;
        return new Vector3(p[3 * i], p[3 * i + 1], p[3 * i + 2]);
    }

    /// <summary>Places the ghost for the race clock now; called after the boats' frame work by the race session.</summary>
    public void Follow(float raceTime)
    {
        if (_lap == null || _player is not { IsAlive: true } player) return;
        var splits = player.SplitTimes;
        bool sailing = splits.Count > 0 && !player.MatchComplete;
        if (SceneObject.ActiveSelf != sailing) SceneObject.SetActive(sailing);
        if (!sailing) return;
        Pose(_lap, raceTime - splits[^1], out var p, out var q);
        Transform.SetPositionAndRotation(p, q);
    }
}
