using System.Collections;
using System.Numerics;
using Corvane;
using Corvane.Assets;
using Corvane.Physics;
using Corvane.Rendering;

namespace Kelvaro;

/// <summary>
/// The race track: waypoints in travel order, run as a circuit. <see cref="Setup"/> fixes the
/// direction, builds a trigger gate per waypoint, places the checkpoint markers and computes the
/// start grid; afterwards the track answers geometric queries (lap fraction, nearest point on the
/// racing line, waypoints by index with wrap-around).
/// </summary>
public sealed class WaypointGroup : Component
{
    static WaypointGroup() => RunState.Join(static () => Instance = null);

    /// <summary>One track waypoint, shared by reference.</summary>
    public sealed class Waypoint
    {
        /// <summary>Position in world space.</summary>
        public Vector3 point;
        /// <summary>Half-width of the track here; the gate is twice as wide.</summary>
        public float width;
        /// <summary>Orientation of the gate; its forward axis points along the authored track direction.</summary>
        public Quaternion rotation = Quaternion.Identity;
        /// <summary>Authored position in the track; never changed, not even by reversal.</summary>
        public int index;
        /// <summary>This waypoint is a checkpoint.</summary>
        public bool isCheckpoint;
        /// <summary>The trigger gate built by <see cref="Setup"/>.</summary>
        public BoxCollider? Trigger;
        /// <summary>Distance along the track from the first waypoint, over the track length (0 for the first).</summary>
        public float normalizedDistance;

        /// <summary>A waypoint at <paramref name="position"/> with half-width <paramref name="radius"/> and no rotation.</summary>
        public Waypoint(Vector3 position, float radius)
        {
            point = position;
            width = radius;
        }
    }

    private static readonly Color StartMarkerColor = new(1f, 0f, 0f, 1f);

    /// <summary>The track is closed: the last waypoint connects back to the first.</summary>
    public bool loop = true;
    /// <summary>Set by <see cref="Setup"/>: the race runs against the authored direction.</summary>
    public bool Reverse;
    /// <summary>The start grid; its length is the number of grid slots.</summary>
    public Matrix4x4[] StartingPositions = new Matrix4x4[4];
    /// <summary>The waypoints in travel order.</summary>
    public List<Waypoint> WPs = [];
    /// <summary>Total track length in world units; must equal <see cref="CalculateTrackDistance"/> for the authored order.</summary>
    public float length;
    private readonly Dictionary<BoxCollider, Waypoint> _triggerPairs = [];
    private readonly SortedList<int, Waypoint> _checkpointPairs = [];
    /// <summary>The visible checkpoint marker template.</summary>
    public AssetReference checkpoint;
    private BoxCollider[]? _triggers;

    /// <summary>The track of the loaded race scene.</summary>
    public static WaypointGroup? Instance { get; private set; }

    /// <inheritdoc />
    protected override void OnCreated()
    {
        Instance = this;
        CalculateTrackDistance();
    }

    /// <inheritdoc />
    protected override void OnDestroyed()
    {
        if (Instance == this) Instance = null;
    }

    /// <summary>The gates, indexed by list position (null before <see cref="Setup"/>).</summary>
    public IReadOnlyList<BoxCollider>? Triggers => _triggers;

    /// <summary>The start waypoint (key 0) and every checkpoint, keyed by list position, ascending.</summary>
    public IList<int> CheckpointKeys => _checkpointPairs.Keys;

    /// <summary>Fixes the direction, builds the gates and checkpoint markers, and computes the start grid. Called once per race.</summary>
    public void Setup(bool reversed)
    {
        Reverse = reversed;
        if (reversed && WPs.Count > 0)
        {
            WPs.Reverse();
            // The authored first waypoint stays first; the rest run backwards.
            var last = WPs[^1];
            WPs.Insert(0, last);
            WPs.RemoveAt(WPs.Count - 1);
            // The lap fraction expects distances that rise along the list order.
            CalculateTrackDistance();
        }

        _triggers = new BoxCollider[WPs.Count];
        _triggerPairs.Clear();
        _checkpointPairs.Clear();
        for (int k = 0; k < WPs.Count; k++)
        {
            var wp = WPs[k];
            var gate = Runtime.Build(() =>
            {
                var obj = new SceneObject($"wp{k}_trigger") { Tag = SceneObject.Tag, Flags = ObjectFlags.HideInHierarchy };
                obj.Transform.Position = wp.point;
                obj.Transform.Rotation = wp.rotation;
                var box = obj.AddComponent<BoxCollider>();
                box.IsTrigger = true;
                box.Size = new Vector3(2f * wp.width, 50f, 0.5f);
                return box;
            });
            _triggers[k] = gate;
            _triggerPairs[gate] = wp;
            wp.Trigger = gate;
            if (k == 0 || wp.isCheckpoint)
            {
                _checkpointPairs[k] = wp;
                StartRoutine(CreateCheckpoint(wp, k == 0));
            }
        }
        GetStartPositions();
    }

    private IEnumerator CreateCheckpoint(Waypoint wp, bool start)
    {
        if (!checkpoint.IsSet)
        {
            Log.Error($"Track '{Name}' has no checkpoint marker template; no marker at waypoint {wp.index}.");
            yield break;
        }
        var op = AssetLoader.InstantiateAsync(checkpoint, wp.point, wp.rotation);
        yield return op;
        if (op.Result is not { } marker) yield break;
        marker.Transform.LocalScale = Vector3.One * ((wp.width + 1f) / 6f);
        if (start && marker.GetComponent<MeshRenderer>() is { } renderer) renderer.Material?.SetColor("_Color", StartMarkerColor);
    }

    /// <summary>Writes the start grid into <see cref="StartingPositions"/>: two staggered columns 6 units apart behind the start, facing the travel direction.</summary>
    public Matrix4x4[] GetStartPositions()
    {
        if (WPs.Count == 0) return StartingPositions;
        var origin = WPs[0].point + new Vector3(0f, 1f, 0f);
        var heading = WPs[0].rotation;
        if (Reverse) heading *= Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
        var frame = Maths.TRS(origin, heading, Vector3.One);
        for (int i = 0; i < StartingPositions.Length; i++)
        {
            float x = i % 2 == 0 ? 3f : -3f;
            float z = -(5f * i + 4f);
            StartingPositions[i] = Matrix4x4.CreateTranslation(x, 0f, z) * frame;
        }
        return StartingPositions;
    }

    /// <summary>Sums the segment lengths (closing segment included when <see cref="loop"/>) and writes each waypoint's normalized distance; returns the sum.</summary>
    public float CalculateTrackDistance()
    {
        int n = WPs.Count;
        float sum = 0f;
        for (int i = 1; i < n; i++) sum += Vector3.Distance(WPs[i - 1].point, WPs[i].point);
        if (loop && n > 1) sum += Vector3.Distance(WPs[0].point, WPs[n - 1].point);
        if (sum <= 0f) return 0f;
        float t = 0f;
        for (int i = 1; i < n; i++)
        {
            t += Vector3.Distance(WPs[i - 1].point, WPs[i].point) / sum;
            WPs[i].normalizedDistance = t;
        }
        return sum;
    }

    /// <summary>The waypoint at <paramref name="index"/> wrapped around the list (−1 is the last, count the first).</summary>
    public Waypoint GetWaypoint(int index)
    {
        int count = WPs.Count;
        if (count == 0) throw new InvalidOperationException($"Track '{Name}' has no waypoints.");
        // Integer wrap: the same as index − floor(index / count) × count, without the float rounding
        // that lets a large index land on the count itself.
        int r = index % count;
        return WPs[r < 0 ? r + count : r];
    }

    /// <summary>Position of <paramref name="wp"/> in the travel order, −1 if absent.</summary>
    public int GetWaypointIndex(Waypoint wp)
    {
        // By reference: the list's own search makes its equality comparer on first use, at the start.
        for (int i = 0; i < WPs.Count; i++)
            if (ReferenceEquals(WPs[i], wp)) return i;
        return -1;
    }

    /// <summary>The waypoint after <paramref name="wp"/> in travel order, wrapping.</summary>
    public Waypoint GetNextWaypoint(Waypoint wp) => GetWaypoint(GetWaypointIndex(wp) + 1);

    /// <summary>The waypoint before <paramref name="wp"/> in travel order, wrapping.</summary>
    public Waypoint GetPreviousWaypoint(Waypoint wp) => GetWaypoint(GetWaypointIndex(wp) - 1);

    /// <summary>The waypoint whose gate <paramref name="trigger"/> is, or null for any other collider.</summary>
    public Waypoint? GetTriggersWaypoint(BoxCollider trigger) => _triggerPairs.GetValueOrDefault(trigger);

    /// <summary>The start or checkpoint waypoint with the smallest list position above <paramref name="index"/>; past the last, the start.</summary>
    public Waypoint GetNextCheckpoint(int index)
    {
        // By position: the Keys and Values views are objects made on first use.
        for (int i = 0; i < _checkpointPairs.Count; i++)
            if (_checkpointPairs.GetKeyAtIndex(i) > index) return _checkpointPairs.GetValueAtIndex(i);
        return WPs[0];
    }

    /// <summary><see cref="GetNextCheckpoint(int)"/> for the list position of <paramref name="wp"/>.</summary>
    public Waypoint GetNextCheckpoint(Waypoint wp) => GetNextCheckpoint(GetWaypointIndex(wp));

    /// <summary>A random point within the waypoint's width around waypoint <paramref name="index"/>.</summary>
    public Vector3 GetWaypointDestination(int index)
    {
        var wp = GetWaypoint(index);
        return wp.point + SharedRandom.InsideUnitSphere * wp.width;
    }

    /// <summary>The waypoint nearest to <paramref name="point"/>; on equal distances the earliest in the list.</summary>
    public Waypoint GetClosestWaypoint(Vector3 point)
    {
        if (WPs.Count == 0) throw new InvalidOperationException($"Track '{Name}' has no waypoints.");
        var best = WPs[0];
        float bestD = Vector3.DistanceSquared(point, best.point);
        for (int i = 1; i < WPs.Count; i++)
        {
            float d = Vector3.DistanceSquared(point, WPs[i].point);
            if (d < bestD) { bestD = d; best = WPs[i]; }
        }
        return best;
    }

    /// <summary>The nearest point on the racing line next to the nearest waypoint; <paramref name="pair"/> is that segment as (earlier, later) in travel order.</summary>
    public Vector3 GetClosestPointOnPath(Vector3 point, out (Waypoint A, Waypoint B) pair)
    {
        var c = GetClosestWaypoint(point);
        var n = GetNextWaypoint(c);
        var p = GetPreviousWaypoint(c);
        var pN = FindNearestPointOnLine(c.point, n.point, point);
        var pP = FindNearestPointOnLine(c.point, p.point, point);
        if (Vector3.Distance(point, pN) < Vector3.Distance(point, pP))
        {
            pair = (c, n);
            return pN;
        }
        pair = (p, c);
        return pP;
    }

    /// <summary>The fraction of a lap (0..1) that <paramref name="point"/> has covered along the racing line.</summary>
    public float GetPercentageAroundTrack(Vector3 point)
    {
        var q = GetClosestPointOnPath(point, out var pair);
        float a = pair.A.normalizedDistance;
        float b = pair.B.normalizedDistance;
        if (b <= 0f) b = 1f; // the segment that ends at the start ends at 1
        float span = length * (b - a);
        float s = span > 0f ? Math.Clamp(Vector3.Distance(q, pair.A.point) / span, 0f, 1f) : 0f;
        return a + s * (b - a);
    }

    /// <summary>The reset pose for <paramref name="point"/>: on the racing line at water level, facing the travel direction.</summary>
    public Matrix4x4 GetClosestPointOnWaypoint(Vector3 point)
    {
        int count = WPs.Count;
        if (count == 0) throw new InvalidOperationException($"Track '{Name}' has no waypoints.");
        // The two nearest waypoints, as a stable sort by distance would give them.
        Waypoint w1 = WPs[0], w2 = WPs[0];
        float d1 = float.PositiveInfinity, d2 = float.PositiveInfinity;
        for (int i = 0; i < count; i++)
        {
            float d = Vector3.DistanceSquared(point, WPs[i].point);
            if (d < d1) { w2 = w1; d2 = d1; w1 = WPs[i]; d1 = d; }
            else if (d < d2) { w2 = WPs[i]; d2 = d; }
        }

        Waypoint ahead, behind;
        bool acrossStart = (w1.index == 0 && w2.index == count - 1) || (w1.index == count - 1 && w2.index == 0);
        if (acrossStart)
        {
            // Across the start line the travel direction runs from the last waypoint to the first.
            ahead = w1.index == 0 ? w1 : w2;
            behind = ahead == w1 ? w2 : w1;
        }
        else if (Math.Abs(w1.index - w2.index) >= 2)
        {
            // Not neighbours (the track folds back near here): aim two places ahead of the nearest.
            w2 = ByAuthoredIndex(w1.index + 2);
            ahead = w2;
            behind = w1;
        }
        else
        {
            ahead = w2.index >= w1.index ? w2 : w1;
            behind = ahead == w2 ? w1 : w2;
        }

        var q = FindNearestPointOnLine(w1.point, w2.point, point);
        var dir = ahead.point - behind.point;
        if (Reverse) dir = -dir;
        dir = dir.Length() > 1e-5f ? Vector3.Normalize(dir) : Vector3.Zero;
        var heading = Maths.LookRotation(dir, Vector3.UnitY);
        return Maths.TRS(new Vector3(q.X, 0f, q.Z), heading, Vector3.One);
    }

    private Waypoint ByAuthoredIndex(int index)
    {
        int count = WPs.Count;
        int wanted = ((index % count) + count) % count;
        for (int i = 0; i < count; i++)
            if (WPs[i].index == wanted) return WPs[i];
        return GetWaypoint(index);
    }

    /// <summary>The point of the segment <paramref name="start"/>→<paramref name="end"/> nearest to <paramref name="point"/>.</summary>
    public static Vector3 FindNearestPointOnLine(Vector3 start, Vector3 end, Vector3 point)
    {
        var line = end - start;
        float len = line.Length();
        var dir = len > 1e-5f ? line / len : Vector3.Zero;
        float d = Math.Clamp(Vector3.Dot(point - start, dir), 0f, len);
        return start + dir * d;
    }
}
