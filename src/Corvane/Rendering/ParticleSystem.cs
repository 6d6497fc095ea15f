using System.Numerics;

namespace Corvane.Rendering;

/// <summary>
/// Emits, moves and ages particles in world space: a rate per second plus timed bursts, a lifetime,
/// a start speed, a 3D start size, a start colour and a colour over the lifetime, a random seed per
/// particle, and a shape (point, sphere, box or the vertices of a mesh). Simulates every frame in
/// scaled time; holds at most <see cref="MaxParticles"/>. The particle buffers are allocated when
/// the maximum changes, never per frame.
/// </summary>
public sealed class ParticleSystem : Renderer
{
    private Particle[] _particles = new Particle[1000];
    private int _count;
    private float _cycleTime, _emitCarry;
    private uint _rng = 0x9E3779B9u;
    private bool _playing;
    private readonly Mesh _mesh = new("Particles");
    private Vector3[] _verts = [];
    private Vector2[] _uvs = [];
    private Color32[] _cols = [];
    private int[] _tris = [];

    /// <summary>A particle system that plays when enabled.</summary>
    public ParticleSystem() => _mesh.MarkDynamic();

    /// <summary>Most particles alive at once; extra ones are not emitted.</summary>
    public int MaxParticles
    {
        get => _particles.Length;
        set { value = Math.Max(1, value); if (value != _particles.Length) { Array.Resize(ref _particles, value); _count = Math.Min(_count, value); Reserve(value); } }
    }

    // Sizes the quads and the mesh for the most particles at once, so a burst later grows nothing.
    private void Reserve(int particles)
    {
        int nv = particles * 4, ni = particles * 6;
        if (_verts.Length >= nv) return;
        _verts = new Vector3[nv]; _uvs = new Vector2[nv]; _cols = new Color32[nv]; _tris = new int[ni];
        _mesh.SetVertices(_verts);
        _mesh.SetUVs(_uvs);
        _mesh.SetColors(_cols);
        _mesh.SetTriangles(_tris, 0);
    }
    /// <summary>Seconds of one emission cycle.</summary>
    public float Duration { get; set; } = 5f;
    /// <summary>Whether the cycle repeats.</summary>
    public bool Looping { get; set; } = true;
    /// <summary>Start playing when enabled.</summary>
    public bool PlayOnEnable { get; set; } = true;
    /// <summary>Shortest and longest lifetime in seconds.</summary>
    public (float Min, float Max) StartLifetime { get; set; } = (5f, 5f);
    /// <summary>Slowest and fastest start speed along the shape's outward direction.</summary>
    public (float Min, float Max) StartSpeed { get; set; } = (5f, 5f);
    /// <summary>Smallest and largest start size on each axis.</summary>
    public (Vector3 Min, Vector3 Max) StartSize3D { get; set; } = (Vector3.One, Vector3.One);
    /// <summary>Colour at birth.</summary>
    public Color StartColor { get; set; } = Color.White;
    /// <summary>Multiplies the start colour over the lifetime (0 at birth, 1 at death); null for none.</summary>
    public Gradient? ColorOverLifetime { get; set; }
    /// <summary>Particles per second.</summary>
    public float EmissionRate { get; set; } = 10f;
    /// <summary>Bursts within each cycle.</summary>
    public List<ParticleBurst> Bursts { get; } = [];
    /// <summary>Where particles appear.</summary>
    public ParticleShape Shape { get; set; } = ParticleShape.Point;
    /// <summary>Radius of the sphere shape.</summary>
    public float ShapeRadius { get; set; } = 1f;
    /// <summary>Size of the box shape.</summary>
    public Vector3 ShapeBoxSize { get; set; } = Vector3.One;
    /// <summary>Mesh whose vertices new particles start at (the mesh-vertices shape).</summary>
    public Mesh? ShapeMesh { get; set; }
    /// <summary>Gravity acceleration multiplier (1 = 9.81 downward).</summary>
    public float GravityModifier { get; set; }
    /// <summary>How the particles are drawn.</summary>
    public ParticleRenderMode RenderMode { get; set; } = ParticleRenderMode.Billboard;
    /// <summary>Seed of the system's random numbers; the same seed gives the same particles.</summary>
    public uint RandomSeed { get => _seed; set { _seed = value; _rng = value == 0 ? 0x9E3779B9u : value; } }
    private uint _seed;

    /// <summary>Particles alive now.</summary>
    public int ParticleCount => _count;
    /// <summary>True while emitting.</summary>
    public bool IsPlaying => _playing;

    /// <summary>Starts (or resumes) emitting.</summary>
    public void Play() { _playing = true; }
    /// <summary>Stops emitting; live particles age out.</summary>
    public void Stop() => _playing = false;
    /// <summary>Removes every live particle.</summary>
    public void Clear() { _count = 0; }

    /// <summary>Copies the live particles into <paramref name="buffer"/>; returns how many were copied.</summary>
    public int GetParticles(Span<Particle> buffer)
    {
        int n = Math.Min(buffer.Length, _count);
        _particles.AsSpan(0, n).CopyTo(buffer);
        return n;
    }

    /// <summary>Emits <paramref name="count"/> particles now (as many as fit).</summary>
    public void Emit(int count)
    {
        var world = Transform.LocalToWorld;
        var rot = Transform.Rotation;
        for (int i = 0; i < count && _count < _particles.Length; i++)
        {
            ref var p = ref _particles[_count++];
            Vector3 local, outward;
            switch (Shape)
            {
                case ParticleShape.Sphere:
                    outward = RandomUnit(); local = outward * ShapeRadius * MathF.Cbrt(Next01()); break;
                case ParticleShape.Box:
                    local = new Vector3(Next01() - 0.5f, Next01() - 0.5f, Next01() - 0.5f) * ShapeBoxSize; outward = Vector3.UnitZ; break;
                case ParticleShape.MeshVertices when ShapeMesh is { VertexCount: > 0 } m:
                    int vi = (int)(NextU() % (uint)m.VertexCount);
                    local = m.VertexSpan[vi];
                    outward = m.HasNormals ? m.NormalSpan[vi] : Vector3.UnitY; break;
                default:
                    local = Vector3.Zero; outward = Vector3.UnitZ; break;
            }
            p.Position = Vector3.Transform(local, world);
            p.Velocity = Vector3.Transform(outward, rot) * Range(StartSpeed.Min, StartSpeed.Max);
            p.StartLifetime = p.RemainingLifetime = MathF.Max(0.001f, Range(StartLifetime.Min, StartLifetime.Max));
            p.StartSize3D = Vector3.Lerp(StartSize3D.Min, StartSize3D.Max, Next01());
            p.RandomSeed = NextU();
            p.StartColor = p.Color = Color32.From(StartColor);
        }
    }

    /// <summary>Advances the system by <paramref name="dt"/> seconds: ages, moves, removes dead particles and emits new ones.</summary>
    public void Simulate(float dt)
    {
        if (dt <= 0f) return;
        var gravity = new Vector3(0, -9.81f * GravityModifier, 0);
        // One compaction pass keeps the survivors in their order.
        int w = 0;
        for (int i = 0; i < _count; i++)
        {
            var p = _particles[i];
            p.RemainingLifetime -= dt;
            if (p.RemainingLifetime <= 0f) continue;
            p.Velocity += gravity * dt;
            p.Position += p.Velocity * dt;
            if (ColorOverLifetime != null)
                p.Color = Color32.From(p.StartColor.ToColor() * ColorOverLifetime.Evaluate(1f - p.RemainingLifetime / p.StartLifetime));
            _particles[w++] = p;
        }
        _count = w;
        if (!_playing) return;
        float before = _cycleTime;
        _cycleTime += dt;
        foreach (var b in Bursts) if (b.Time >= before && b.Time < _cycleTime) Emit(b.Count);
        _emitCarry += EmissionRate * dt;
        int n = (int)_emitCarry;
        _emitCarry -= n;
        if (n > 0) Emit(n);
        if (_cycleTime >= Duration)
        {
            if (Looping) _cycleTime -= Duration;
            else _playing = false;
        }
    }

    /// <inheritdoc />
    protected internal override void OnEnabled()
    {
        base.OnEnabled();
        if (PlayOnEnable) Play();
    }

    /// <inheritdoc />
    protected internal override void OnFrame()
    {
        // Particles only show in the picture: a run that draws none skips them.
        if (VxpPipeline.DrawsPicture) Simulate(Time.DeltaTime);
    }

    /// <inheritdoc />
    public override Mesh? RenderMesh => RenderMode == ParticleRenderMode.Billboard && _count > 0 ? _mesh : null;
    /// <inheritdoc />
    public override Matrix4x4 RenderMatrix => Matrix4x4.Identity;
    /// <inheritdoc />
    public override Bounds WorldBounds
    {
        get
        {
            if (_count == 0) return new Bounds(Transform.Position, Vector3.Zero);
            Vector3 min = _particles[0].Position, max = min;
            float size = 0f;
            for (int i = 0; i < _count; i++)
            {
                min = Vector3.Min(min, _particles[i].Position); max = Vector3.Max(max, _particles[i].Position);
                var s = _particles[i].StartSize3D; size = MathF.Max(size, MathF.Max(s.X, s.Y));
            }
            return new Bounds((min + max) * 0.5f, max - min + new Vector3(size));
        }
    }

    /// <inheritdoc />
    protected internal override void PrepareForCamera(Camera camera)
    {
        int nv = _count * 4, ni = _count * 6;
        if (_verts.Length < nv) { _verts = new Vector3[nv]; _uvs = new Vector2[nv]; _cols = new Color32[nv]; _tris = new int[ni]; }
        var right = camera.Transform.Right; var up = camera.Transform.Up;
        for (int i = 0; i < _count; i++)
        {
            ref var p = ref _particles[i];
            var r = right * (p.StartSize3D.X * 0.5f); var u = up * (p.StartSize3D.Y * 0.5f);
            int v = i * 4;
            _verts[v] = p.Position - r - u; _verts[v + 1] = p.Position - r + u; _verts[v + 2] = p.Position + r + u; _verts[v + 3] = p.Position + r - u;
            _uvs[v] = new(0, 0); _uvs[v + 1] = new(0, 1); _uvs[v + 2] = new(1, 1); _uvs[v + 3] = new(1, 0);
            _cols[v] = _cols[v + 1] = _cols[v + 2] = _cols[v + 3] = p.Color;
            int k = i * 6;
            _tris[k] = v; _tris[k + 1] = v + 1; _tris[k + 2] = v + 2; _tris[k + 3] = v; _tris[k + 4] = v + 2; _tris[k + 5] = v + 3;
        }
        _mesh.SetVertices(_verts.AsSpan(0, nv));
        _mesh.SetUVs(_uvs.AsSpan(0, nv));
        _mesh.SetColors(_cols.AsSpan(0, nv));
        _mesh.SetTriangles(_tris.AsSpan(0, ni), 0);
        _mesh.Bounds = WorldBounds;
    }

    private uint NextU()
    {
        // xorshift32: cheap and deterministic per system.
        uint x = _rng; x ^= x << 13; x ^= x >> 17; x ^= x << 5; _rng = x == 0 ? 1u : x; return _rng;
    }
    private float Next01() => (NextU() >> 8) * (1f / 16777216f);
    private float Range(float a, float b) => a + (b - a) * Next01();
    private Vector3 RandomUnit()
    {
        float z = Next01() * 2f - 1f, a = Next01() * MathF.Tau, r = MathF.Sqrt(1f - z * z);
        return new Vector3(r * MathF.Cos(a), r * MathF.Sin(a), z);
    }
}
