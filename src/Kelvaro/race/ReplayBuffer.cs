using System.Numerics;

namespace Kelvaro;

/// <summary>
/// Every boat's pose at every physics step of a race, in arrays sized once when the race starts, so
/// recording allocates nothing. Sample i of every boat was taken at the same moment, <see cref="Step"/>
/// seconds after sample i − 1; <see cref="RaceTimes"/> holds the race clock at each sample.
/// </summary>
public sealed class ReplayBuffer
{
    private readonly Vector3[] _positions;
    private readonly Quaternion[] _rotations;
    private readonly float[] _raceTimes;

    /// <summary>A buffer for <paramref name="boats"/> boats and <paramref name="capacity"/> samples each, <paramref name="step"/> seconds apart.</summary>
    public ReplayBuffer(int boats, int capacity, float step)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(boats);
        ArgumentOutOfRangeException.ThrowIfLessThan(capacity, 1);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(step);
        Boats = boats;
        Capacity = capacity;
        Step = step;
        _positions = new Vector3[boats * capacity];
        _rotations = new Quaternion[boats * capacity];
        _raceTimes = new float[capacity];
    }

    /// <summary>Boats recorded.</summary>
    public int Boats { get; }
    /// <summary>Samples each boat can hold.</summary>
    public int Capacity { get; }
    /// <summary>Seconds between samples.</summary>
    public float Step { get; }
    /// <summary>Samples taken so far.</summary>
    public int Count { get; private set; }
    /// <summary>True once every slot is used: later samples are dropped.</summary>
    public bool Full => Count == Capacity;
    /// <summary>Seconds from the first sample to the last.</summary>
    public float Duration => Count > 1 ? (Count - 1) * Step : 0f;
    /// <summary>The race clock at each sample (the first <see cref="Count"/> entries are used).</summary>
    public ReadOnlySpan<float> RaceTimes => _raceTimes.AsSpan(0, Count);

    /// <summary>Starts a new sample at race time <paramref name="raceTime"/>; false when the buffer is full. Fill it with <see cref="Set"/>.</summary>
    public bool Begin(float raceTime)
    {
        if (Full) return false;
        _raceTimes[Count] = raceTime;
        Count++;
        return true;
    }

    /// <summary>Writes boat <paramref name="boat"/>'s pose into the sample begun last.</summary>
    public void Set(int boat, Vector3 position, Quaternion rotation)
    {
        int at = boat * Capacity + Count - 1;
        _positions[at] = position;
        _rotations[at] = rotation;
    }

    /// <summary>Boat <paramref name="boat"/>'s pose at sample <paramref name="index"/>, exactly as recorded.</summary>
    public void Pose(int boat, int index, out Vector3 position, out Quaternion rotation)
    {
        int at = boat * Capacity + Math.Clamp(index, 0, Math.Max(0, Count - 1));
        position = _positions[at];
        rotation = _rotations[at];
    }

    /// <summary>Boat <paramref name="boat"/>'s pose <paramref name="time"/> seconds after the first sample, between samples interpolated; a sample's own time gives its exact pose.</summary>
    public void Sample(int boat, float time, out Vector3 position, out Quaternion rotation)
    {
        float f = Count > 1 ? Math.Clamp(time, 0f, Duration) / Step : 0f;
        // A sample's own time, give or take rounding, is that sample: i × Step / Step may land a hair below i.
        int i = (int)(f + 1e-3f);
        float t = f - i < 1e-3f ? 0f : f - i;
        Pose(boat, i, out position, out rotation);
        if (t <= 0f || i + 1 >= Count) return;
        Pose(boat, i + 1, out var p1, out var r1);
        position = Vector3.Lerp(position, p1, t);
        rotation = Quaternion.Slerp(rotation, r1, t);
    }

    /// <summary>The first sample taken at or after race time <paramref name="raceTime"/> (<see cref="Count"/> when none).</summary>
    public int IndexAt(float raceTime)
    {
        int lo = 0, hi = Count;
        while (lo < hi)
        {
            int mid = (lo + hi) >> 1;
            if (_raceTimes[mid] < raceTime) lo = mid + 1; else hi = mid;
        }
        return lo;
    }

    /// <summary>Boat <paramref name="boat"/>'s samples from race time <paramref name="from"/> to <paramref name="to"/> as a ghost lap; null when that stretch was not recorded.</summary>
    public GhostLap? Lap(int boat, float from, float to)
    {
        int a = IndexAt(from), b = Math.Min(IndexAt(to), Count - 1);
        if (a >= Count || b - a < 1) return null;
        var ghost = new GhostLap { lapTime = to - from, step = Step, positions = new float[(b - a + 1) * 3], rotations = new float[(b - a + 1) * 4] };
        for (int i = a; i <= b; i++)
        {
            Pose(boat, i, out var p, out var r);
            int k = i - a;
            ghost.positions[3 * k] = p.X; ghost.positions[3 * k + 1] = p.Y; ghost.positions[3 * k + 2] = p.Z;
            ghost.rotations[4 * k] = r.X; ghost.rotations[4 * k + 1] = r.Y; ghost.rotations[4 * k + 2] = r.Z; ghost.rotations[4 * k + 3] = r.W;
        }
        return ghost;
    }

    /// <summary>Forgets every sample.</summary>
    public void Clear() => Count = 0;
}
