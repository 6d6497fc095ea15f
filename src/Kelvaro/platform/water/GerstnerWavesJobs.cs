using System.Numerics;
using Corvane;
using Corvane.Jobs;
using Corvane.Rendering;
using WaterSystem.Data;

namespace WaterSystem;

/// <summary>
/// The wave sampler: the water surface at registered points, computed on worker jobs, plus a direct
/// query for simple callers. Each caller id owns a range of a shared point buffer. A call to
/// <see cref="UpdateSamplePoints"/> first finishes the caller's previous job (its results become
/// the ones <see cref="GetData(int, ref Vector3[], ref Vector3[])"/> hands out) and copies the new points
/// in, so results trail the points by one call. The points handed in during a physics step are
/// sampled by one job, started when every component has had its step (or at the first call that
/// needs it done before then). The waves come from
/// <see cref="Init"/> (a calm default sea until then) and are published to shaders as the globals
/// "_WaveData" and "_WaveCount". Main thread only.
/// </summary>
public static class GerstnerWavesJobs
{
    static GerstnerWavesJobs() => RunState.Join(ResetRun);

    /// <summary>Points the shared buffer holds, over all callers.</summary>
    public const int MaxPoints = 8192;
    private const int BatchSize = 64;
    private static readonly int WaveDataId = Shader.PropertyToID("_WaveData");
    private static readonly int WaveCountId = Shader.PropertyToID("_WaveCount");

    private static Wave[] _waves = [];
    private static readonly Vector4[] Packed = new Vector4[GerstnerWaveMath.MaxWaves * 2];
    private static int _waveCount;
    private static float _maxHeight;
    private static bool _initialized;
    private static float _steepness = GerstnerWaveMath.DefaultSteepness;

    // The waves prepared for the clock time of the direct queries (most in a step share one).
    private static readonly GerstnerWaveMath.WaveBlock[] Prepared = new GerstnerWaveMath.WaveBlock[GerstnerWaveMath.MaxBlocks];
    private static int _preparedBlocks;
    private static float _preparedTime = float.NaN;
    // The last direct answers at the prepared time, oldest overwritten first.
    private static readonly (Vector3 Position, Vector3 Surface, Vector3 Normal)[] Answers = new (Vector3, Vector3, Vector3)[8];
    private static int _answered, _nextAnswer;

    // Native storage, alive while any caller holds a range.
    private static NativeArray<GerstnerWaveMath.WaveBlock> _jobWaves;
    private static NativeArray<Vector3> _points, _workPositions, _workNormals, _positions, _normals;
    private static readonly Dictionary<int, SampleRange> Ranges = [];
    private static readonly List<SampleRange> ByStart = [];
    private static readonly HashSet<int> RefusedIds = [];
    // The point indices of the ranges waiting for the next batch, and those ranges.
    private static NativeArray<int> _queuedPoints;
    private static int _queuedPointCount;
    private static readonly List<SampleRange> Queued = [];
    private static JobHandle _batch;
    private static float _queuedTime;
    private static bool _hooked;

    private sealed class SampleRange
    {
        public int Start, Capacity, Count;
        public JobHandle Handle;
        public bool Pending, HasResults, Queued;
    }

    private struct WaveSampleJob : IJobParallelFor
    {
        public NativeArray<Vector3> Points, Positions, Normals;
        // The waves prepared for the batch's clock, once for all its points.
        public NativeArray<GerstnerWaveMath.WaveBlock> Waves;
        public NativeArray<int> Indices;
        public int Blocks;

        public readonly void Execute(int index)
        {
            int i = Indices[index];
            Positions[i] = GerstnerWaveMath.SurfaceAt(Waves.AsSpan()[..Blocks], Points[i], out var n);
            Normals[i] = n;
        }
    }

    /// <summary>True once waves have been set (by <see cref="Init"/> or a first use).</summary>
    public static bool Initialized => _initialized;

    /// <summary>The waves in use.</summary>
    public static ReadOnlySpan<Wave> Waves { get { EnsureInit(); return _waves; } }

    /// <summary>Number of waves the formula uses (after dropping unusable ones).</summary>
    public static int WaveCount { get { EnsureInit(); return _waveCount; } }

    /// <summary>The packed wave parameters the shader reads (two vectors per wave, see <see cref="GerstnerWaveMath"/>); do not modify.</summary>
    public static ReadOnlySpan<Vector4> PackedWaves { get { EnsureInit(); return Packed; } }

    /// <summary>Steepness of the crests, 0 (plain sine waves) to 1; capped so crests never fold over.</summary>
    public static float Steepness
    {
        get => _steepness;
        set { _steepness = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : GerstnerWaveMath.DefaultSteepness; if (_initialized) SetWaves(_waves); }
    }

    /// <summary>The wave clock: the fixed-step time during physics steps, the frame's game time otherwise (the shader's _Time.y).</summary>
    public static float WaveTime => Time.InPhysicsStep ? Time.FixedTime : Time.TimeSinceStart;

    /// <summary>The most the water can rise above or fall below its rest level: the waves' summed amplitudes.</summary>
    public static float MaxWaveHeight { get { EnsureInit(); return _maxHeight; } }

    /// <summary>Sampling jobs started so far (one per physics step when every caller hands its points in during the step).</summary>
    public static int BatchesStarted { get; private set; }

    /// <summary>Number of caller ids holding a range.</summary>
    public static int RegisteredCount => Ranges.Count;

    /// <summary>Takes the waves of <paramref name="surface"/>: its custom list when <c>_customWaves</c> is set, otherwise waves generated from its basic settings and seed; null: a new record's waves.</summary>
    public static void Init(WaterSurfaceData? surface = null)
    {
        surface ??= new WaterSurfaceData();
        if (surface._customWaves)
        {
            if (surface._waves == null || surface._waves.Count == 0)
                Log.Warning("GerstnerWavesJobs: the water surface asks for custom waves but has none; the water is flat.");
            SetWaves(surface._waves == null ? [] : surface._waves.ToArray());
        }
        else
        {
            SetWaves(GenerateWaves(surface._basicWaveSettings ?? new BasicWaves(1.5f, 45f, 5f), surface.randomSeed));
        }
    }

    /// <summary>Uses <paramref name="waves"/> from now on (pending jobs finish with the old ones) and publishes them to shaders.</summary>
    public static void SetWaves(ReadOnlySpan<Wave> waves)
    {
        FinishAll();
        _waves = waves.ToArray();
        _waveCount = GerstnerWaveMath.Pack(_waves, Packed, _steepness);
        _maxHeight = 0f;
        for (int i = 0; i < _waveCount; i++) _maxHeight += MathF.Abs(Packed[2 * i].Z);
        int unusable = Math.Min(waves.Length, GerstnerWaveMath.MaxWaves) - _waveCount;
        if (unusable > 0) Log.Warning($"GerstnerWavesJobs: {unusable} wave(s) with a non-finite value or no wavelength are left out.");
        if (waves.Length > GerstnerWaveMath.MaxWaves) Log.Warning($"GerstnerWavesJobs: {waves.Length} waves given, only the first {GerstnerWaveMath.MaxWaves} are used.");
        _initialized = true;
        _preparedTime = float.NaN;
        PublishToShaders();
    }

    /// <summary>Sets the shader globals "_WaveData" and "_WaveCount" (again, after the pipeline cleared its globals).</summary>
    public static void PublishToShaders()
    {
        EnsureInit();
        Shader.Globals.SetVectorArray(WaveDataId, Packed);
        Shader.SetGlobalFloat(WaveCountId, _waveCount);
    }

    /// <summary>
    /// The waves of a generated sea: <c>numWaves</c> waves whose lengths run from about four times
    /// the base wavelength down to about the base, travelling within ±40° of the main direction (the
    /// first exactly along it), with amplitudes in proportion to length that add up to 0.3 × the
    /// amplitude. The same seed gives the same waves.
    /// </summary>
    public static Wave[] GenerateWaves(BasicWaves settings, int seed)
    {
        int n = Math.Clamp(settings.numWaves, 0, GerstnerWaveMath.MaxWaves);
        var waves = new Wave[n];
        if (n == 0) return waves;
        var rng = new Random(seed);
        float baseLength = MathF.Max(0.1f, settings.wavelength);
        float total = 0f;
        for (int i = 0; i < n; i++)
        {
            float t = n == 1 ? 0f : i / (float)(n - 1);
            float length = baseLength * (4f - 3f * t) * (0.85f + 0.3f * rng.NextSingle());
            float dir = settings.direction + (i == 0 ? 0f : (rng.NextSingle() * 2f - 1f) * 40f);
            waves[i] = new Wave(length, dir, length, Vector2.Zero, false);   // amplitude scaled below
            total += length;
        }
        float scale = 0.3f * settings.amplitude / total;
        for (int i = 0; i < n; i++) waves[i].amplitude *= scale;
        return waves;
    }

    /// <summary>
    /// Finishes the caller's previous job, reserves a range for a new <paramref name="guid"/> (if the
    /// buffer has room), copies <paramref name="points"/> into it and schedules their surface job.
    /// </summary>
    public static void UpdateSamplePoints(ref NativeArray<Vector3> points, int guid)
    {
        EnsureInit();
        if (!points.IsCreated)
        {
            Log.Error($"GerstnerWavesJobs: sample points of id {guid} are not allocated.");
            return;
        }
        if (!Ranges.TryGetValue(guid, out var r) || r.Capacity < points.Length)
        {
            if (r != null) Release(guid, r);
            r = Reserve(guid, points.Length);
            if (r == null) return;
        }
        Finish(r);
        // A batch has one clock: points handed in at another time (in a frame, not a step) go in the next.
        if (Queued.Count > 0 && WaveTime != _queuedTime) StartBatch();
        // The index list is about to change: the batch reading it must be over (it almost always is).
        if (Queued.Count == 0) _batch.Complete();
        r.Count = points.Length;
        points.AsSpan().CopyTo(_points.AsSpan().Slice(r.Start, r.Count));
        var indices = _queuedPoints.AsSpan();
        for (int i = 0; i < r.Count; i++) indices[_queuedPointCount + i] = r.Start + i;
        _queuedPointCount += r.Count;
        _queuedTime = WaveTime;
        Queued.Add(r);
        r.Queued = true;
        r.Pending = true;
        if (!_hooked) { _hooked = true; Runtime.AddPhysicsMomentsDone(StartBatch); }
    }

    /// <summary>Starts one sampling job for every range handed in since the last batch.</summary>
    public static void StartBatch()
    {
        if (Queued.Count == 0) return;
        // The previous batch read the prepared waves: it is over before they change (it almost always is).
        _batch.Complete();
        int blocks = GerstnerWaveMath.Prepare(Packed, _waveCount, _queuedTime, _jobWaves.AsSpan());
        var job = new WaveSampleJob
        {
            Points = _points, Positions = _workPositions, Normals = _workNormals, Waves = _jobWaves,
            Indices = _queuedPoints, Blocks = blocks,
        };
        _batch = JobScheduler.ScheduleParallel(job, _queuedPointCount, BatchSize);
        BatchesStarted++;
        foreach (var r in Queued) { r.Handle = _batch; r.Queued = false; }
        Queued.Clear();
        _queuedPointCount = 0;
        JobScheduler.ScheduleBatchedJobs();
    }

    /// <summary>
    /// Copies the last computed surface points of <paramref name="guid"/> (x and z of the sample
    /// point, y the water height) into <paramref name="heights"/> and, when given, the surface normals
    /// into <paramref name="normals"/>; leaves both untouched while the id has no results.
    /// </summary>
    public static void GetData(int guid, ref Vector3[] heights, ref Vector3[] normals)
    {
        if (!Ranges.TryGetValue(guid, out var r) || !r.HasResults) return;
        if (heights != null)
        {
            int n = Math.Min(r.Count, heights.Length);
            _positions.AsSpan().Slice(r.Start, n).CopyTo(heights);
        }
        if (normals != null)
        {
            int n = Math.Min(r.Count, normals.Length);
            _normals.AsSpan().Slice(r.Start, n).CopyTo(normals);
        }
    }

    /// <summary>As <see cref="GetData(int, ref Vector3[], ref Vector3[])"/> without normals.</summary>
    public static void GetData(int guid, ref Vector3[] heights)
    {
        Vector3[] none = null!;
        GetData(guid, ref heights, ref none);
    }

    /// <summary>Gives up <paramref name="guid"/>'s range (waiting for its job); the storage is freed with the last range.</summary>
    public static void RemoveSamplePoints(int guid)
    {
        RefusedIds.Remove(guid);
        if (Ranges.TryGetValue(guid, out var r)) Release(guid, r);
    }

    /// <summary>The water surface above or below <paramref name="position"/> now (x, z of the position, y the water height) and its normal; computed at once on this thread.</summary>
    public static Vector3 GetSurface(Vector3 position, out Vector3 normal)
    {
        EnsureInit();
        float time = WaveTime;
        if (time != _preparedTime)
        {
            _preparedBlocks = GerstnerWaveMath.Prepare(Packed, _waveCount, time, Prepared);
            _preparedTime = time;
            _answered = _nextAnswer = 0;
        }
        // A boat asks about the same point several times a step (its engine, its steering, its
        // bumps): the answer of the same point at the same time is kept for the rest of that time.
        for (int i = 0; i < _answered; i++)
        {
            ref readonly var a = ref Answers[i];
            if (a.Position != position) continue;
            normal = a.Normal;
            return a.Surface;
        }
        var surface = GerstnerWaveMath.SurfaceAt(Prepared.AsSpan(0, _preparedBlocks), position, out normal);
        Answers[_nextAnswer] = (position, surface, normal);
        _nextAnswer = (_nextAnswer + 1) % Answers.Length;
        _answered = Math.Min(_answered + 1, Answers.Length);
        return surface;
    }

    /// <summary>The water height above or below <paramref name="position"/> now.</summary>
    public static float GetHeight(Vector3 position) => GetSurface(position, out _).Y;

    // At teardown: no ranges, no storage (given back before the leak report at exit), no waves.
    private static void ResetRun()
    {
        Cleanup();
        _waves = [];
        _waveCount = 0;
        _maxHeight = 0f;
        _initialized = false;
        _preparedTime = float.NaN;
        _steepness = GerstnerWaveMath.DefaultSteepness;
    }

    /// <summary>Waits for every job, forgets every range and frees the storage; the waves stay.</summary>
    public static void Cleanup()
    {
        StartBatch();
        foreach (var r in ByStart) r.Handle.Complete();
        Ranges.Clear();
        ByStart.Clear();
        RefusedIds.Clear();
        FreeStorage();
    }

    // ---- ranges and storage ----

    private static void EnsureInit()
    {
        if (!_initialized) Init();
    }

    private static SampleRange? Reserve(int guid, int count)
    {
        int start = 0, at = 0;
        for (; at < ByStart.Count; at++)
        {
            if (ByStart[at].Start - start >= count) break;
            start = ByStart[at].Start + ByStart[at].Capacity;
        }
        if (start + count > MaxPoints)
        {
            if (RefusedIds.Add(guid))
                Log.Error($"GerstnerWavesJobs: no room for {count} sample points of id {guid} ({MaxPoints} points in all); the id gets no water data.");
            return null;
        }
        if (!_points.IsCreated) AllocateStorage();
        var r = new SampleRange { Start = start, Capacity = count };
        ByStart.Insert(at, r);
        Ranges[guid] = r;
        return r;
    }

    private static void Release(int guid, SampleRange r)
    {
        if (r.Queued) StartBatch();
        r.Handle.Complete();
        Ranges.Remove(guid);
        ByStart.Remove(r);
        if (Ranges.Count == 0) FreeStorage();
    }

    private static void Finish(SampleRange r)
    {
        if (!r.Pending) return;
        if (r.Queued) StartBatch();
        r.Handle.Complete();
        r.Pending = false;
        _workPositions.AsSpan().Slice(r.Start, r.Count).CopyTo(_positions.AsSpan().Slice(r.Start, r.Count));
        _workNormals.AsSpan().Slice(r.Start, r.Count).CopyTo(_normals.AsSpan().Slice(r.Start, r.Count));
        r.HasResults = true;
    }

    private static void FinishAll()
    {
        foreach (var r in ByStart) Finish(r);
    }

    private static void AllocateStorage()
    {
        _points = new NativeArray<Vector3>(MaxPoints);
        _workPositions = new NativeArray<Vector3>(MaxPoints);
        _workNormals = new NativeArray<Vector3>(MaxPoints);
        _positions = new NativeArray<Vector3>(MaxPoints);
        _normals = new NativeArray<Vector3>(MaxPoints);
        _jobWaves = new NativeArray<GerstnerWaveMath.WaveBlock>(GerstnerWaveMath.MaxBlocks);
        _queuedPoints = new NativeArray<int>(MaxPoints);
    }

    private static void FreeStorage()
    {
        _points.Dispose();
        _workPositions.Dispose();
        _workNormals.Dispose();
        _positions.Dispose();
        _normals.Dispose();
        _jobWaves.Dispose();
        _queuedPoints.Dispose();
        _queuedPoints = default;
        _points = _workPositions = _workNormals = _positions = _normals = default;
        _jobWaves = default;
    }
}
