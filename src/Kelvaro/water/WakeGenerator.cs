using System.Collections;
using System.Numerics;
using Corvane;
using Corvane.Assets;
using Corvane.Rendering;

namespace Kelvaro;

/// <summary>
/// Trails on the water behind a boat: for each emitter two lines, one per side, fed with points
/// dropped whenever the emitter has moved more than <see cref="genDistance"/> from the newest one;
/// points drift outward, age, and go after <see cref="maxAge"/> seconds. The lines are hidden objects
/// made from <see cref="wakePrefab"/>; their material draws into the water's effects buffer.
/// A <see cref="Splash"/> throws up <see cref="spray"/> and spreads a ring of foam (one more line of
/// the same kind) where the boat hit something.
/// </summary>
public sealed class WakeGenerator : Component
{
    /// <summary>Sideways drift of the points, world units per second per unit of their direction.</summary>
    public const float DriftSpeed = 3f;

    /// <summary>The emitters.</summary>
    public List<Wake> wakes = [];
    private readonly List<SceneObject> _lrs = [];
    /// <summary>Template of one wake line: an object with a line renderer.</summary>
    public AssetReference wakePrefab;
    /// <summary>Distance beyond the newest point at which a new one is dropped.</summary>
    public float genDistance = 0.5f;
    /// <summary>Age in seconds after which a point is removed.</summary>
    public float maxAge = 5f;

    /// <summary>
    /// Points a trail can hold at 60 frames per second (at most one new point a frame, each living
    /// one frame past <see cref="maxAge"/>): the trails and their lines are sized for it when made,
    /// so a racing boat's wake does not grow its buffers frame by frame.
    /// </summary>
    public int TrailCapacity => (int)MathF.Ceiling(Math.Max(0f, maxAge) * 60f) + 2;

    /// <summary>Seconds a splash's foam ring lasts.</summary>
    public const float SplashSeconds = 1.2f;
    private const int RingPoints = 24;
    /// <summary>Droplets thrown up by a splash (emitted at the hit; optional).</summary>
    public ParticleSystem? spray;
    private LineRenderer? _ring;
    private Vector3 _ringCentre;
    private float _ringAge = SplashSeconds, _ringStrength;

    /// <summary>True while a splash's foam ring spreads.</summary>
    public bool Splashing => _ringAge < SplashSeconds;

    /// <summary>Every line object made by this component (for clean-up).</summary>
    public IReadOnlyList<SceneObject> Lines => _lrs;

    /// <summary>One emitter and its two trails.</summary>
    public sealed class Wake
    {
        /// <summary>Emitter position in the boat's space; x is mirrored for the side −1 trail.</summary>
        public Vector3 origin;
        /// <summary>The two trails once loaded: [0] side −1, [1] side +1.</summary>
        public List<WakeLine> lines = [];
    }

    /// <summary>One trail and the line that shows it.</summary>
    public sealed class WakeLine
    {
        /// <summary>The line of the loaded object (none if it has no line renderer).</summary>
        public LineRenderer? lineRenderer;
        /// <summary>The trail, newest first.</summary>
        public List<WakePoint> points = [];
    }

    /// <summary>One point of a trail (a value, so dropping points allocates nothing).</summary>
    public struct WakePoint(Vector3 p)
    {
        /// <summary>World position (y is 0).</summary>
        public Vector3 pos = p;
        /// <summary>Drift direction (y is 0).</summary>
        public Vector3 dir;
        /// <summary>Seconds since the point was dropped.</summary>
        public float age;
    }

    /// <inheritdoc />
    protected override void OnEnabled()
    {
        for (int i = 0; i < wakes.Count; i++)
            if (wakes[i] != null) StartRoutine(GenerateWake(wakes[i]));
        StartRoutine(LoadRing());
    }

    /// <inheritdoc />
    protected override void OnDisabled()
    {
        for (int i = _lrs.Count - 1; i >= 0; i--) SceneObject.DestroyImmediate(_lrs[i]);
        _lrs.Clear();
        _ring = null;
    }

    /// <inheritdoc />
    protected override void OnFrame()
    {
        // Wakes only show in the picture: a run that draws none (headless) skips them.
        if (!VxpPipeline.DrawsPicture) return;
        for (int i = 0; i < wakes.Count; i++)
        {
            var wake = wakes[i];
            if (wake == null || wake.lines.Count != 2) continue;
            DoWake(-1, wake, wake.lines[0]);
            DoWake(1, wake, wake.lines[1]);
        }
        if (Splashing) SpreadRing();
    }

    /// <summary>A splash at <paramref name="point"/> of <paramref name="strength"/> (0..1): spray and a spreading ring of foam.</summary>
    public void Splash(Vector3 point, float strength)
    {
        _ringCentre = point with { Y = 0f };
        _ringStrength = Math.Clamp(strength, 0.1f, 1f);
        _ringAge = 0f;
        if (spray == null) return;
        spray.Transform.Position = point;
        spray.Emit((int)(10f + 22f * _ringStrength));
    }

    private void SpreadRing()
    {
        _ringAge += Time.DeltaTime;
        if (_ring == null) return;
        if (!Splashing) { _ring.PositionCount = 0; return; }
        float t = _ringAge / SplashSeconds;
        float radius = 0.8f + 3.5f * _ringStrength * MathF.Sqrt(t);
        var colour = Color.White with { A = _ringStrength * (1f - t) };
        _ring.StartColor = _ring.EndColor = colour;
        _ring.StartWidth = _ring.EndWidth = 0.5f + 1.2f * t;
        _ring.PositionCount = RingPoints + 1;
        for (int i = 0; i <= RingPoints; i++)
        {
            float a = i * MathF.Tau / RingPoints;
            _ring.SetPosition(i, _ringCentre + new Vector3(MathF.Cos(a), 0f, MathF.Sin(a)) * radius);
        }
    }

    private IEnumerator LoadRing()
    {
        var op = AssetLoader.InstantiateAsync(wakePrefab, Vector3.Zero, Maths.AngleAxis(90f, Vector3.UnitX));
        while (!op.IsDone) yield return null;
        if (op.Result is not { } obj) yield break;   // the wake lines report the failure
        _lrs.Add(obj);
        obj.Flags = ObjectFlags.HideAndDontSave;
        _ring = obj.GetComponent<LineRenderer>();
        // Sized now, so the first bump grows nothing.
        if (_ring != null) { _ring.PositionCount = RingPoints + 1; _ring.PositionCount = 0; }
    }

    /// <summary>Loads the two line objects of <paramref name="wake"/>, the second after the first has arrived.</summary>
    public IEnumerator GenerateWake(Wake wake)
    {
        for (int i = 0; i < 2; i++)
        {
            var line = new WakeLine { points = new List<WakePoint>(TrailCapacity) };
            var op = AssetLoader.InstantiateAsync(wakePrefab, Vector3.Zero, Maths.AngleAxis(90f, Vector3.UnitX));
            while (!op.IsDone) yield return null;
            var obj = op.Result;
            if (obj == null)
            {
                Log.Error($"WakeGenerator on '{Name}': the wake line '{wakePrefab}' could not be made: {op.Error}");
                yield break;
            }
            _lrs.Add(obj);
            line.lineRenderer = obj.GetComponent<LineRenderer>();
            line.lineRenderer?.Reserve(TrailCapacity + 1);
            obj.Flags = ObjectFlags.HideAndDontSave;
            wake.lines.Add(line);
        }
    }

    /// <summary>Advances the trail of <paramref name="side"/> (−1 or 1) by one frame and writes it to its line.</summary>
    public void DoWake(int side, Wake wake, WakeLine wakeLine)
    {
        var e = Transform.TransformPoint(new Vector3(wake.origin.X * side, wake.origin.Y, wake.origin.Z));
        var emitter = new Vector3(e.X, 0f, e.Z);
        var points = wakeLine.points;
        int n = points.Count;
        if (n == 0 || Vector3.Distance(points[0].pos, emitter) > genDistance)
        {
            points.Insert(0, CreateWakePoint(emitter, side));
            n++;
        }
        float dt = Time.DeltaTime;
        for (int i = points.Count - 1; i >= 0; i--)
        {
            var p = points[i];
            if (p.age > maxAge) { points.RemoveAt(i); n--; continue; }
            p.age += dt;
            p.pos += p.dir * (dt * DriftSpeed);
            points[i] = p;
        }
        var lr = wakeLine.lineRenderer;
        if (lr == null) return;
        lr.PositionCount = n + 1;
        lr.SetPosition(0, emitter);
        for (int i = 0; i < n; i++) lr.SetPosition(i + 1, points[i].pos);
    }

    /// <summary>A new point at <paramref name="pos"/> drifting along the boat's right axis × <paramref name="sign"/> (flattened, not normalised again).</summary>
    public WakePoint CreateWakePoint(Vector3 pos, float sign)
    {
        var dir = Transform.Right * sign;
        dir.Y = 0f;
        return new WakePoint(pos) { dir = dir };
    }
}
