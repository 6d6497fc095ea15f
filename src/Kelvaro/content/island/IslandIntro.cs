using System.Numerics;
using Corvane;
using Corvane.Cameras;
using Corvane.Timeline;

namespace Kelvaro.Content.Island;

/// <summary>
/// The race intro: four moving shots over about eight seconds — the island from the sea, a low
/// pass along the harbour, the lighthouse on its point, then down onto the start grid (kept clear of the gate) — played by
/// a timeline on the object tagged "introCameras". Each shot is a virtual camera of high priority
/// moved by a transform track; the race waits for the timeline, then switches the object off.
/// </summary>
public static class IslandIntro
{
    /// <summary>The tag the race looks for.</summary>
    public const string Tag = "introCameras";
    /// <summary>Priority of the shot cameras: above any boat's chase camera.</summary>
    public const int ShotPriority = 100;

    /// <summary>
    /// Builds the intro for a grid whose front slot is near <paramref name="start"/>, facing along
    /// <paramref name="heading"/>. Returns the tagged object (it starts playing when it is enabled).
    /// </summary>
    public static SceneObject Build(Vector3 start, Quaternion heading)
    {
        var root = new SceneObject("Intro cameras") { Tag = Tag };
        var player = root.AddComponent<TimelinePlayer>();
        var timeline = new TimelineAsset("Island intro");
        var shots = timeline.Add(new CameraShotTrack());

        var fwd = Vector3.Transform(Vector3.UnitZ, heading);
        var right = Vector3.Transform(Vector3.UnitX, heading);
        var gridCentre = start - fwd * 11f;
        var lighthouse = IslandProps.LighthousePosition();
        var (pier, pierDir) = IslandProps.PierPlacement();
        var pierSide = new Vector3(pierDir.Z, 0, -pierDir.X);

        // 1. The island from out at sea, drifting sideways.
        Shot(root, timeline, shots, 0f, 2.2f,
            new Vector3(-170f, 34f, -150f), new Vector3(-120f, 30f, -185f), Vector3.Zero + new Vector3(0, 8f, 0));
        // 2. A low pass past the harbour and its houses.
        Shot(root, timeline, shots, 2.2f, 2.0f,
            pier + pierDir * 45f + pierSide * 40f + new Vector3(0, 5f, 0), pier + pierDir * 40f - pierSide * 30f + new Vector3(0, 6f, 0), pier - pierDir * 8f + new Vector3(0, 3f, 0));
        // 3. The lighthouse, circling its point.
        var outward = Vector3.Normalize(lighthouse with { Y = 0 });
        var around = new Vector3(outward.Z, 0, -outward.X);
        Shot(root, timeline, shots, 4.2f, 1.9f,
            lighthouse + outward * 38f + around * 22f + new Vector3(0, 4f, 0), lighthouse + outward * 34f - around * 24f + new Vector3(0, 9f, 0), lighthouse + new Vector3(0, 12f, 0));
        // 4. Down onto the grid from behind and to one side, wide of the gate's posts and behind its
        //    line, so the gate stands in the background and the camera never passes through it.
        Shot(root, timeline, shots, 6.1f, 1.9f,
            start - fwd * 34f + right * 30f + new Vector3(0, 14f, 0), start - fwd * 19f + right * 19f + new Vector3(0, 3.5f, 0), gridCentre + new Vector3(0, 0.8f, 0));

        player.Asset = timeline;
        return root;
    }

    private static void Shot(SceneObject root, TimelineAsset timeline, CameraShotTrack shots, float start, float duration, Vector3 from, Vector3 to, Vector3 aim)
    {
        var camObj = new SceneObject($"Intro shot {shots.EndTime:0.0}s");
        camObj.Transform.SetParent(root.Transform, false);
        var cam = camObj.AddComponent<VirtualCamera>();
        cam.Priority = ShotPriority;
        cam.FieldOfView = 55f;
        cam.Enabled = false;
        // The camera keeps aiming at the subject while it moves; keys at both ends and the middle.
        var mid = Vector3.Lerp(from, to, 0.5f);
        var track = timeline.Add(new TransformTrack(camObj.Transform));
        track.Key(start, from, Maths.LookRotation(aim - from));
        track.Key(start + duration * 0.5f, mid, Maths.LookRotation(aim - mid));
        track.Key(start + duration, to, Maths.LookRotation(aim - to));
        camObj.Transform.Position = from;
        camObj.Transform.Rotation = Maths.LookRotation(aim - from);
        shots.Shot(start, duration, cam);
    }
}
