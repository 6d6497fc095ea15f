using System.Numerics;
using Corvane;
using Corvane.Jobs;
using Corvane.Rendering;
using WaterSystem;

/// <summary>
/// Turns the live particles of <see cref="ps"/> into clouds: before each camera renders (and for the
/// water's planar reflection camera) every particle gets one of <see cref="cloudMeshes"/>, picked and
/// mirrored by its random seed, turned toward the camera, scaled by its size and by the 3D skybox
/// scale, and is drawn for that camera on the layer "3DSkybox", farthest first, with "_KV_CloudData"
/// (x: size × mirror sign, w: alpha) in the property block of its particle slot.
/// </summary>
public sealed class CloudRenderer : Component
{
    private static readonly int CloudDataId = Shader.PropertyToID("_KV_CloudData");

    /// <summary>The cloud shapes to choose from.</summary>
    public Mesh[]? cloudMeshes;
    /// <summary>Material of every cloud.</summary>
    public Material? cloudMaterial;
    /// <summary>The particle system whose live particles are the clouds.</summary>
    public ParticleSystem? ps;
    /// <summary>Buffer the particles are read into, sized to the system's maximum while enabled.</summary>
    public NativeArray<Particle> particles;
    /// <summary>One property block per particle slot.</summary>
    public MaterialPropertyBlock[] mpbs = [];

    private Action<RenderContext, Camera>? _handler;
    private int[] _order = [];
    private float[] _distance = [];

    /// <inheritdoc />
    protected override void OnEnabled()
    {
        _handler ??= OnCamera;
        VxpPipeline.BeginCameraRendering += _handler;
        PlanarReflections.BeginPlanarReflections += _handler;
        int max = ps?.MaxParticles ?? 0;
        particles = new NativeArray<Particle>(max);
        mpbs = new MaterialPropertyBlock[max];
        for (int i = 0; i < max; i++) mpbs[i] = new MaterialPropertyBlock();
        _order = new int[max];
        _distance = new float[max];
    }

    /// <inheritdoc />
    protected override void OnDisabled()
    {
        VxpPipeline.BeginCameraRendering -= _handler;
        PlanarReflections.BeginPlanarReflections -= _handler;
        particles.Dispose();
    }

    private void OnCamera(RenderContext context, Camera camera) => DrawClouds(camera);

    /// <summary>Draws the clouds for <paramref name="camera"/> only.</summary>
    public void DrawClouds(Camera camera)
    {
        if (cloudMaterial == null || cloudMeshes == null || cloudMeshes.Length == 0 || ps == null || !particles.IsCreated) return;
        // A reflection camera shrinks the clouds about its foot on the water, not its mirrored eye below it.
        var c = PlanarReflections.ShrinkCentre(camera);
        var buffer = particles.AsSpan();
        int n = ps.GetParticles(buffer);
        if (n > _order.Length) n = _order.Length;
        for (int i = 0; i < n; i++) { _order[i] = i; _distance[i] = Vector3.DistanceSquared(buffer[i].Position, c); }
        // Farthest first; equal distances keep the system's order (insertion sort is stable and allocates nothing).
        for (int i = 1; i < n; i++)
        {
            int k = _order[i]; float d = _distance[k]; int j = i - 1;
            while (j >= 0 && _distance[_order[j]] < d) { _order[j + 1] = _order[j]; j--; }
            _order[j + 1] = k;
        }
        int layer = Layers.NameToLayer("3DSkybox");
        float s = SkyboxSystem.SkyboxScale;
        // Each cloud reseeds the shared generator for its own look; the game's sequence (the computer
        // boats' aim among others) must not depend on what was drawn, so it is put back afterwards.
        var saved = SharedRandom.State;
        for (int k = 0; k < n; k++)
        {
            ref var p = ref buffer[_order[k]];
            if (p.RemainingLifetime <= 0.001f) continue;
            var r = Maths.LookRotation(p.Position - c, Vector3.UnitY);
            SharedRandom.InitState(unchecked((int)p.RandomSeed));
            var mesh = cloudMeshes[SharedRandom.Range(0, cloudMeshes.Length)];
            float m = SharedRandom.Value > 0.5f ? 1f : -1f;
            var size = p.StartSize3D;
            // The block of the particle's own slot: its values are the same for every camera, so a
            // reflection camera drawn in the middle of another camera's notification changes nothing.
            var block = mpbs[_order[k]];
            block.SetVector(CloudDataId, new Vector4(size.X * m, 0f, 0f, p.Color.A / 255f));
            var matrix = Maths.TRS(s * p.Position + (1f - s) * c, r, new Vector3(size.X * m * s, size.Y * s, size.Z * s));
            Graphics.DrawMesh(mesh, matrix, cloudMaterial, layer, camera, 0, block, false, false, false);
        }
        SharedRandom.State = saved;
    }
}
