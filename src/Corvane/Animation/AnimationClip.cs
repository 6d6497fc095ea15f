using System.Numerics;

namespace Corvane.Animation;

/// <summary>
/// A procedural pose over normalised time 0..1: for named bones (paths below the animated object,
/// "" for the object itself), rotations and position offsets relative to the bone's rest pose,
/// keyed at normalised times and interpolated between keys. Built once and shared.
/// </summary>
public sealed class AnimationClip
{
    private readonly List<BoneTrack> _tracks = [];

    /// <summary>Creates a clip of <paramref name="length"/> seconds per pass that loops or holds its last pose.</summary>
    public AnimationClip(string name, float length, bool loop = true)
    {
        Name = name;
        if (!(length > 0f) || !float.IsFinite(length))
        {
            Log.Warning($"Animation clip '{name}': length {length} is not positive; using 1 s.");
            length = 1f;
        }
        Length = length;
        Loop = loop;
    }

    /// <summary>The clip's name.</summary>
    public string Name { get; }
    /// <summary>Seconds for one pass from normalised time 0 to 1.</summary>
    public float Length { get; }
    /// <summary>True when the pose repeats after 1; otherwise it holds the pose at 1.</summary>
    public bool Loop { get; }

    internal IReadOnlyList<BoneTrack> Tracks => _tracks;

    /// <summary>Keys a rotation (Euler degrees, applied in the bone's own frame after its rest rotation) for the bone at <paramref name="bonePath"/>.</summary>
    public AnimationClip Rotate(string bonePath, params (float Time, Vector3 EulerDegrees)[] keys)
    {
        var track = TrackFor(bonePath);
        track.RotationTimes = new float[keys.Length];
        track.Rotations = new Quaternion[keys.Length];
        var sorted = keys.OrderBy(k => k.Time).ToArray();
        for (int i = 0; i < sorted.Length; i++)
        {
            track.RotationTimes[i] = Maths.Clamp01(sorted[i].Time);
            track.Rotations[i] = Maths.Euler(sorted[i].EulerDegrees);
        }
        return this;
    }

    /// <summary>Keys a position offset (in the parent's space, added to the rest position) for the bone at <paramref name="bonePath"/>.</summary>
    public AnimationClip Offset(string bonePath, params (float Time, Vector3 Offset)[] keys)
    {
        var track = TrackFor(bonePath);
        var sorted = keys.OrderBy(k => k.Time).ToArray();
        track.OffsetTimes = new float[sorted.Length];
        track.Offsets = new Vector3[sorted.Length];
        for (int i = 0; i < sorted.Length; i++)
        {
            track.OffsetTimes[i] = Maths.Clamp01(sorted[i].Time);
            track.Offsets[i] = sorted[i].Offset;
        }
        return this;
    }

    private BoneTrack TrackFor(string path)
    {
        foreach (var t in _tracks) if (t.BonePath == path) return t;
        var track = new BoneTrack(path);
        _tracks.Add(track);
        return track;
    }

    /// <summary>The keys of one bone.</summary>
    internal sealed class BoneTrack(string bonePath)
    {
        public readonly string BonePath = bonePath;
        public float[] RotationTimes = [];
        public Quaternion[] Rotations = [];
        public float[] OffsetTimes = [];
        public Vector3[] Offsets = [];

        public Quaternion SampleRotation(float t)
        {
            int n = RotationTimes.Length;
            if (n == 0) return Quaternion.Identity;
            int i = Segment(RotationTimes, t, out float u);
            return i + 1 >= n ? Rotations[n - 1] : Quaternion.Slerp(Rotations[i], Rotations[i + 1], u);
        }

        public Vector3 SampleOffset(float t)
        {
            int n = OffsetTimes.Length;
            if (n == 0) return Vector3.Zero;
            int i = Segment(OffsetTimes, t, out float u);
            return i + 1 >= n ? Offsets[n - 1] : Vector3.Lerp(Offsets[i], Offsets[i + 1], u);
        }

        // The key at or before t and the fraction to the next; before the first key, the first key.
        private static int Segment(float[] times, float t, out float u)
        {
            u = 0f;
            if (t <= times[0]) return 0;
            for (int i = 0; i + 1 < times.Length; i++)
            {
                if (t >= times[i + 1]) continue;
                float span = times[i + 1] - times[i];
                u = span > 0f ? (t - times[i]) / span : 1f;
                return i;
            }
            return times.Length - 1;
        }
    }
}
