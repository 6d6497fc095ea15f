using System.Numerics;

namespace Corvane.Cameras;

/// <summary>
/// A smooth path through points (in the object's local space) for dolly cameras and carts. It
/// passes through every point (a Catmull-Rom curve with distance-spaced knots); a position is normalised by distance, 0 at the first
/// point and 1 at the last (or back at the first for a looped path), so equal steps of position
/// cover equal distances.
/// </summary>
public sealed class CameraPath : Component
{
    private const int SamplesPerSegment = 16;
    private Vector3[] _points = [];
    private bool _looped;
    private float[] _cumulative = [];   // local distance at each sample
    private bool _warned;

    /// <summary>The points in the object's local space, in order.</summary>
    public IReadOnlyList<Vector3> Points => _points;

    /// <summary>Whether the path runs from the last point back to the first.</summary>
    public bool Looped { get => _looped; set { _looped = value; Rebuild(); } }

    /// <summary>True when the path has at least two points.</summary>
    public bool IsValid => _points.Length >= 2;

    /// <summary>Length of the path in world units (local length times the object's largest scale).</summary>
    public float Length
    {
        get
        {
            if (_cumulative.Length == 0) return 0f;
            var s = Vector3.Abs(Transform.LossyScale);
            return _cumulative[^1] * MathF.Max(s.X, MathF.Max(s.Y, s.Z));
        }
    }

    /// <summary>Replaces the points (copied).</summary>
    public void SetPoints(ReadOnlySpan<Vector3> points)
    {
        _points = points.ToArray();
        _warned = false;
        Rebuild();
    }

    /// <summary>Brings <paramref name="position"/> into 0..1: wrapped for a looped path, clamped otherwise.</summary>
    public float Normalize(float position)
    {
        if (!float.IsFinite(position)) return 0f;
        if (!_looped) return Maths.Clamp01(position);
        float f = position - MathF.Floor(position);
        return f;
    }

    /// <summary>World point at normalised <paramref name="position"/>; the object's own position for a path with fewer than two points.</summary>
    public Vector3 Evaluate(float position) => Transform.TransformPoint(EvaluateLocal(Normalize(position)));

    /// <summary>World direction of travel at normalised <paramref name="position"/> (unit length, or +z of the object for an invalid path).</summary>
    public Vector3 Tangent(float position)
    {
        if (!IsValid) return Transform.Forward;
        float p = Normalize(position);
        float e = 1e-3f;
        var a = EvaluateLocal(_looped ? Normalize(p - e) : MathF.Max(0f, p - e));
        var b = EvaluateLocal(_looped ? Normalize(p + e) : MathF.Min(1f, p + e));
        var d = Transform.TransformVector(b - a);
        return d.LengthSquared() < 1e-12f ? Transform.Forward : Vector3.Normalize(d);
    }

    /// <summary>Logs once that the path cannot be used (fewer than two points); true when it is usable.</summary>
    internal bool CheckUsable(string user)
    {
        if (IsValid) return true;
        if (!_warned)
        {
            _warned = true;
            Log.Warning($"Camera path '{Name}' has {_points.Length} point(s); '{user}' needs at least two and stays where it is.");
        }
        return false;
    }

    private int SegmentCount => _points.Length < 2 ? 0 : _looped ? _points.Length : _points.Length - 1;

    private Vector3 EvaluateLocal(float p)
    {
        if (_points.Length == 0) return Vector3.Zero;
        if (_points.Length == 1) return _points[0];
        float target = p * _cumulative[^1];
        int lo = 0, hi = _cumulative.Length - 1;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (_cumulative[mid] <= target) lo = mid; else hi = mid;
        }
        float span = _cumulative[hi] - _cumulative[lo];
        float u = span > 0f ? (target - _cumulative[lo]) / span : 0f;
        float s = (lo + u) / SamplesPerSegment;   // spline parameter: segment index plus fraction
        return Spline(s);
    }

    private Vector3 Spline(float s)
    {
        int segs = SegmentCount;
        int i = Math.Clamp((int)MathF.Floor(s), 0, segs - 1);
        float t = s - i;
        Vector3 P(int k)
        {
            int n = _points.Length;
            if (_looped) return _points[((k % n) + n) % n];
            return _points[Math.Clamp(k, 0, n - 1)];
        }
        var p0 = P(i - 1); var p1 = P(i); var p2 = P(i + 1); var p3 = P(i + 2);
        if (!_looped)
        {
            // Mirror the end points so the ends are not pulled toward a repeated point.
            if (i == 0) p0 = 2f * p1 - p2;
            if (i == segs - 1) p3 = 2f * p2 - p1;
        }
        return Chordal(p0, p1, p2, p3, t);
    }

    // Catmull-Rom with knots spaced by distance: no overshoot between unevenly spaced points,
    // and points on a straight line give a straight, evenly paced segment.
    private static Vector3 Chordal(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, float t)
    {
        const float eps = 1e-4f;
        float k0 = 0f;
        float k1 = k0 + MathF.Max(eps, Vector3.Distance(p0, p1));
        float k2 = k1 + MathF.Max(eps, Vector3.Distance(p1, p2));
        float k3 = k2 + MathF.Max(eps, Vector3.Distance(p2, p3));
        float k = k1 + (k2 - k1) * t;
        var a1 = Vector3.Lerp(p0, p1, (k - k0) / (k1 - k0));
        var a2 = Vector3.Lerp(p1, p2, (k - k1) / (k2 - k1));
        var a3 = Vector3.Lerp(p2, p3, (k - k2) / (k3 - k2));
        var b1 = Vector3.Lerp(a1, a2, (k - k0) / (k2 - k0));
        var b2 = Vector3.Lerp(a2, a3, (k - k1) / (k3 - k1));
        return Vector3.Lerp(b1, b2, (k - k1) / (k2 - k1));
    }

    private void Rebuild()
    {
        int segs = SegmentCount;
        if (segs == 0) { _cumulative = []; return; }
        int n = segs * SamplesPerSegment + 1;
        _cumulative = new float[n];
        var prev = Spline(0f);
        for (int k = 1; k < n; k++)
        {
            var q = Spline((float)k / SamplesPerSegment);
            _cumulative[k] = _cumulative[k - 1] + Vector3.Distance(prev, q);
            prev = q;
        }
    }
}
