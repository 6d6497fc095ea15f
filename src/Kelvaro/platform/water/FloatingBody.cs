using System.Numerics;
using Corvane;
using Corvane.Jobs;
using Corvane.Physics;
using Corvane.Rendering;

namespace WaterSystem;

/// <summary>
/// Keeps a rigid body afloat on the waves. The hull is stood for by sample points (a grid over the
/// object's collider bounds, or <see cref="samplePoints"/>), each carrying an equal share of the
/// hull's volume as a vertical slice. Every physics step each point is pushed up by the weight of
/// the water its slice displaces, its vertical motion is damped, and the body gets water drag
/// (forward, sideways and turning) in proportion to how deep it sits. The points go to world space
/// on a worker job (<see cref="LocalToWorldJob"/>) and their water heights come from the wave sampler
/// a step later, corrected along the surface slope for the distance moved since. A body whose centre
/// sinks more than <see cref="sinkDepth"/> below the surface is reported once through <see cref="Sunk"/>.
/// Needs a <see cref="RigidBody"/> on its object.
/// </summary>
public sealed class FloatingBody : Component
{
    /// <summary>Density of the water, kg/m³.</summary>
    public float waterDensity = 1000f;
    /// <summary>Volume of the hull below its top, m³; 0 uses the collider bounds' volume.</summary>
    public float volume;
    /// <summary>Local sample points; null or empty makes a grid over the collider bounds.</summary>
    public Vector3[]? samplePoints;
    /// <summary>Height of the hull slice each point stands for (world units); 0 uses the bounds' height.</summary>
    public float sliceHeight;
    /// <summary>Target spacing of the generated grid, world units (2 to 8 points across, 2 to 12 along).</summary>
    public float pointSpacing = 1f;
    /// <summary>Drag along the body's forward axis when fully in the water, per second.</summary>
    public float linearDrag = 0.4f;
    /// <summary>Drag across the body (the keel's grip) when fully in the water, per second.</summary>
    public float sidewaysDrag = 2.5f;
    /// <summary>Damping of turning when fully in the water, per second.</summary>
    public float angularDrag = 1.5f;
    /// <summary>Damping of each point's vertical motion once its slice is wet, per second.</summary>
    public float verticalDrag = 4f;
    /// <summary>How far below the surface the body's centre must go to count as sunk.</summary>
    public float sinkDepth = 10f;

    /// <summary>Raised once each time the body sinks below <see cref="sinkDepth"/>.</summary>
    public event Action<FloatingBody>? Sunk;

    private RigidBody? _body;
    private Vector3[] _local = [];
    private NativeArray<Vector3> _worldPoints;
    private Vector3[] _heights = [], _normals = [];
    private float _pointVolume, _slice;
    private int _guid;
    private bool _ready, _scheduled;

    /// <summary>True while the body's centre is more than <see cref="sinkDepth"/> below the surface.</summary>
    public bool IsSunk { get; private set; }
    /// <summary>Share of the hull volume under water at the last step, 0..1.</summary>
    public float SubmergedFraction { get; private set; }
    /// <summary>The sample points in the object's local space (valid once enabled).</summary>
    public ReadOnlySpan<Vector3> LocalPoints => _local;
    /// <summary>The rigid body kept afloat, or null when the object has none.</summary>
    public RigidBody? Body => _body;

    /// <inheritdoc />
    protected override void OnEnabled()
    {
        _body = GetComponent<RigidBody>();
        if (_body == null)
        {
            Log.Error($"FloatingBody on '{Name}' needs a RigidBody on its object; it does nothing.");
            return;
        }
        var bounds = LocalBounds();
        var scale = Vector3.Abs(Transform.LossyScale);
        _local = samplePoints is { Length: > 0 } ? (Vector3[])samplePoints.Clone() : Grid(bounds, scale);
        float vol = volume > 0f ? volume : bounds.Size.X * bounds.Size.Y * bounds.Size.Z * scale.X * scale.Y * scale.Z;
        _slice = sliceHeight > 0f ? sliceHeight : MathF.Max(0.05f, bounds.Size.Y * scale.Y);
        _pointVolume = vol / _local.Length;
        _heights = new Vector3[_local.Length];
        _normals = new Vector3[_local.Length];
        MarkNoData();
        _guid = SceneObject.InstanceId;
        if (LocalToWorldJob.Data.ContainsKey(_guid))
        {
            Log.Error($"FloatingBody on '{Name}': the object already has a floating body; this one does nothing.");
            return;
        }
        _worldPoints = new NativeArray<Vector3>(_local.Length);
        LocalToWorldJob.SetupJob(_guid, _local, ref _worldPoints);
        _scheduled = false;
        _ready = true;
    }

    /// <inheritdoc />
    protected override void OnDisabled()
    {
        if (!_ready) return;
        _ready = false;
        LocalToWorldJob.Cleanup(_guid);   // frees the world points too
        _worldPoints = default;
        GerstnerWavesJobs.RemoveSamplePoints(_guid);
    }

    /// <inheritdoc />
    protected override void OnPhysicsStep()
    {
        if (!_ready || _body == null || !_body.IsActiveAndEnabled) return;
        if (_scheduled)
        {
            LocalToWorldJob.CompleteJob(_guid);
            GerstnerWavesJobs.UpdateSamplePoints(ref _worldPoints, _guid);
        }
        GerstnerWavesJobs.GetData(_guid, ref _heights, ref _normals);

        var m = Transform.LocalToWorld;
        float g = PhysicsWorld.Current is { } w ? MathF.Max(0f, -w.Gravity.Y) : 9.81f;
        float mass = _body.Mass;
        float pointMass = mass / _local.Length;
        float lift = waterDensity * g * _pointVolume;
        float submerged = 0f;
        for (int i = 0; i < _local.Length; i++)
        {
            var p = Vector3.Transform(_local[i], m);
            float water = WaterHeight(i, p);
            float s = Math.Clamp((water - (p.Y - 0.5f * _slice)) / _slice, 0f, 1f);
            if (s <= 0f) continue;
            submerged += s;
            float vy = _body.GetPointVelocity(p).Y;
            float wet = MathF.Min(1f, 3f * s);
            _body.AddForceAtPosition(new Vector3(0f, lift * s - verticalDrag * wet * pointMass * vy, 0f), p);
        }
        SubmergedFraction = submerged / _local.Length;

        if (SubmergedFraction > 0f)
        {
            var v = _body.Velocity;
            var fwd = Transform.Forward;
            var right = Transform.Right;
            float f = SubmergedFraction;
            var drag = -fwd * (Vector3.Dot(v, fwd) * linearDrag) - right * (Vector3.Dot(v, right) * sidewaysDrag);
            _body.AddForce(drag * (f * mass));
            _body.AddTorque(-_body.AngularVelocity * (angularDrag * f), ForceMode.Acceleration);
        }

        CheckSunk();
        LocalToWorldJob.ScheduleJob(_guid, m);
        _scheduled = true;
    }

    // The sampled height at point i, moved along the surface slope to where the point is now; the
    // direct query when there is no sample yet or the point has jumped (a reset).
    private float WaterHeight(int i, Vector3 p)
    {
        var h = _heights[i];
        if (float.IsNaN(h.Y)) return GerstnerWavesJobs.GetHeight(p);
        float dx = p.X - h.X, dz = p.Z - h.Z;
        if (dx * dx + dz * dz > 4f) return GerstnerWavesJobs.GetHeight(p);
        var n = _normals[i];
        return n.Y > 0.1f ? h.Y - (n.X * dx + n.Z * dz) / n.Y : h.Y;
    }

    private void CheckSunk()
    {
        var c = _body!.WorldCenterOfMass;
        // The waves never reach further than their summed amplitude: most steps need no query.
        bool sunk = c.Y < -sinkDepth - GerstnerWavesJobs.MaxWaveHeight
            || (c.Y < -sinkDepth + GerstnerWavesJobs.MaxWaveHeight && c.Y < GerstnerWavesJobs.GetHeight(c) - sinkDepth);
        if (sunk == IsSunk) return;
        IsSunk = sunk;
        if (sunk)
        {
            // A reset teleports the body: the samples taken before it mean nothing there.
            MarkNoData();
            Sunk?.Invoke(this);
        }
    }

    private void MarkNoData()
    {
        for (int i = 0; i < _heights.Length; i++) _heights[i] = new Vector3(0f, float.NaN, 0f);
    }

    private Vector3[] Grid(Bounds b, Vector3 scale)
    {
        var size = b.Size * scale;
        float spacing = MathF.Max(0.05f, pointSpacing);
        int nx = Math.Clamp((int)MathF.Ceiling(size.X / spacing), 2, 8);
        int nz = Math.Clamp((int)MathF.Ceiling(size.Z / spacing), 2, 12);
        var pts = new Vector3[nx * nz];
        var min = b.Min;
        for (int ix = 0; ix < nx; ix++)
            for (int iz = 0; iz < nz; iz++)
                pts[ix * nz + iz] = new Vector3(
                    min.X + b.Size.X * (ix + 0.5f) / nx,
                    b.Center.Y,
                    min.Z + b.Size.Z * (iz + 0.5f) / nz);
        return pts;
    }

    // The colliders' extent in this object's local space (those of children included); a unit box without any.
    private Bounds LocalBounds()
    {
        var colliders = SceneObject.GetComponentsInChildren<Collider>();
        var toLocal = Transform.WorldToLocal;
        bool any = false;
        Bounds result = default;
        Span<Vector3> corners = stackalloc Vector3[8];
        foreach (var c in colliders)
        {
            if (c.IsTrigger) continue;
            Vector3 half;
            switch (c)
            {
                case BoxCollider box: half = box.Size * 0.5f; break;
                case SphereCollider sphere: half = new Vector3(sphere.Radius); break;
                case CapsuleCollider cap:
                    float along = MathF.Max(cap.Height * 0.5f, cap.Radius);
                    half = cap.Axis switch
                    {
                        CapsuleAxis.X => new Vector3(along, cap.Radius, cap.Radius),
                        CapsuleAxis.Y => new Vector3(cap.Radius, along, cap.Radius),
                        _ => new Vector3(cap.Radius, cap.Radius, along),
                    };
                    break;
                default: continue;
            }
            var toBody = c.Transform.LocalToWorld * toLocal;
            for (int k = 0; k < 8; k++)
            {
                var corner = c.Center + new Vector3((k & 1) != 0 ? half.X : -half.X, (k & 2) != 0 ? half.Y : -half.Y, (k & 4) != 0 ? half.Z : -half.Z);
                corners[k] = Vector3.Transform(corner, toBody);
            }
            var cb = Bounds.FromPoints(corners);
            if (!any) { result = cb; any = true; }
            else { result.Encapsulate(cb.Min); result.Encapsulate(cb.Max); }
        }
        if (!any)
        {
            Log.Warning($"FloatingBody on '{Name}' has no collider to size its hull; a unit box is used.");
            result = new Bounds(Vector3.Zero, Vector3.One);
        }
        return result;
    }
}
