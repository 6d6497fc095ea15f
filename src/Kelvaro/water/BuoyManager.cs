using System.Numerics;
using Corvane;
using Corvane.Jobs;
using Corvane.Rendering;
using WaterSystem;

/// <summary>
/// Makes the children of its object (all but the last) bob on the waves: each physics step every buoy
/// is lifted to the sampled water height under its starting position and its up axis turns toward the
/// water's normal. Sampling in the step puts the buoys' points in the same wave job as the floating
/// bodies'. Buoys only show in the picture, so a run without one leaves them still. A mesh with one vertex per buoy follows them and is the emission shape of
/// <see cref="ps"/>, so the particle effect rides with the buoys.
/// </summary>
public sealed class BuoyManager : Component
{
    /// <summary>Particle system whose emission shape becomes the buoy mesh; optional.</summary>
    public ParticleSystem? ps;
    /// <summary>The particle system whose shape mesh is set (taken on the first frame).</summary>
    public ParticleSystem? _particleShape;
    /// <summary>One vertex per buoy, made on the first frame.</summary>
    public Mesh? _mesh;
    private Vector3[] _vertices = [];
    private Transform[] _buoys = [];
    private NativeArray<Vector3> _samplePoints;
    private Vector3[] _heights = [];
    private Vector3[] _normals = [];
    private int _guid;
    private bool _setUp;

    /// <summary>The buoys, in child order (valid from the first frame).</summary>
    public ReadOnlySpan<Transform> Buoys => _buoys;

    /// <inheritdoc />
    protected override void OnFirstFrame()
    {
        _guid = SceneObject.InstanceId;
        int n = Transform.ChildCount - 1;
        if (n < 0)
        {
            Log.Error($"BuoyManager on '{Name}' needs at least one child (the last child is not a buoy).");
            n = 0;
        }
        _buoys = new Transform[n];
        for (int i = 0; i < n; i++) _buoys[i] = Transform.GetChild(i);
        _mesh = new Mesh("Buoys");
        _mesh.MarkDynamic();
        _vertices = new Vector3[n];
        _samplePoints = new NativeArray<Vector3>(n);
        _heights = new Vector3[n];
        _normals = new Vector3[n];
        var triangles = new int[3 * n];
        for (int i = 0; i < n; i++)
        {
            var p = _buoys[i].Position;
            _samplePoints[i] = p;
            _vertices[i] = p;
            triangles[3 * i] = i;
            triangles[3 * i + 1] = Wrap(i + 1, n);
            triangles[3 * i + 2] = Wrap(i + 2, n);
        }
        _mesh.SetVertices(_vertices);
        _mesh.SetTriangles(triangles, 0);
        if (ps != null)
        {
            _particleShape = ps;
            _particleShape.ShapeMesh = _mesh;
        }
        _setUp = true;
    }

    /// <inheritdoc />
    protected override void OnEnabled()
    {
        // Enabled again after a disable freed the points: the buoys start over from where they are.
        if (!_setUp || _samplePoints.IsCreated) return;
        _samplePoints = new NativeArray<Vector3>(_buoys.Length);
        for (int i = 0; i < _buoys.Length; i++) _samplePoints[i] = _buoys[i].Position;
    }

    /// <inheritdoc />
    protected override void OnPhysicsStep()
    {
        if (!_setUp || _buoys.Length == 0 || !_samplePoints.IsCreated || !VxpPipeline.DrawsPicture) return;
        GerstnerWavesJobs.UpdateSamplePoints(ref _samplePoints, _guid);
        GerstnerWavesJobs.GetData(_guid, ref _heights, ref _normals);
        float t = Maths.Clamp01(Time.DeltaTime);
        for (int i = 0; i < _buoys.Length; i++)
        {
            var buoy = _buoys[i];
            var p = buoy.Position;
            var at = new Vector3(p.X, _heights[i].Y, p.Z);
            buoy.Position = at;
            _vertices[i] = at;
            var n = _normals[i];
            if (n.LengthSquared() < 1e-6f) continue;   // no water data yet: keep the buoy's tilt
            var up = SlerpDirection(buoy.Up, Vector3.Normalize(n), t);
            buoy.Rotation = FromUp(up);
        }
        _mesh!.SetVertices(_vertices);
    }

    /// <inheritdoc />
    protected override void OnDisabled() => _samplePoints.Dispose();

    /// <inheritdoc />
    protected override void OnDestroyed() => GerstnerWavesJobs.RemoveSamplePoints(_guid);

    // x mod n as written for the triangle list: x − floor(x / n) × n in floats, truncated.
    private static int Wrap(int x, int n) => (int)(x - MathF.Floor(x / (float)n) * n);

    private static Vector3 SlerpDirection(Vector3 a, Vector3 b, float t)
    {
        float dot = Math.Clamp(Vector3.Dot(a, b), -1f, 1f);
        float angle = MathF.Acos(dot);
        if (angle < 1e-4f) return Vector3.Normalize(Vector3.Lerp(a, b, t));
        if (MathF.PI - angle < 1e-4f) return a;   // opposite: no single shortest way
        float s = MathF.Sin(angle);
        return Vector3.Normalize(a * (MathF.Sin((1f - t) * angle) / s) + b * (MathF.Sin(t * angle) / s));
    }

    // The shortest rotation taking world up to up (no turn about the up axis).
    private static Quaternion FromUp(Vector3 up)
    {
        var axis = Vector3.Cross(Vector3.UnitY, up);
        float len = axis.Length();
        if (len < 1e-6f) return up.Y >= 0f ? Quaternion.Identity : Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI);
        return Quaternion.CreateFromAxisAngle(axis / len, MathF.Atan2(len, up.Y));
    }
}
