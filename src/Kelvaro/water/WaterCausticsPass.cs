using System.Numerics;
using Corvane;
using Corvane.Rendering;

namespace WaterSystem;

/// <summary>
/// Lays the caustics material over the scene from a 1000 × 1000 quad at height 0 centred under
/// the camera, with the sun's matrix (a fixed slant without a sun) as "_MainLightDir".
/// </summary>
public sealed class WaterCausticsPass : RenderPass
{
    /// <summary>Profiler label of the pass.</summary>
    public const string k_RenderWaterCausticsTag = "Render Water Caustics";
    private static readonly int MainLightDirId = Shader.PropertyToID("_MainLightDir");
    private static Mesh? _mesh;

    /// <summary>Brackets the pass's commands.</summary>
    public readonly ProfilingSampler m_WaterCaustics_Profile = new(k_RenderWaterCausticsTag);
    /// <summary>The caustics material; without it the pass draws nothing.</summary>
    public Material? WaterCausticMaterial;

    /// <summary>The pass, named after its profiler label.</summary>
    public WaterCausticsPass() => Name = k_RenderWaterCausticsTag;

    /// <summary>The caustics quad shared by every instance of the pass (made on first draw).</summary>
    public static Mesh? m_mesh => _mesh;

    /// <summary>The matrix handed to the shader when the scene has no sun: rotation (−45°, 45°, 0) at the origin.</summary>
    public static Matrix4x4 DefaultLightMatrix => Maths.TRS(Vector3.Zero, Maths.Euler(-45f, 45f, 0f), Vector3.One);

    /// <summary>The light matrix for <paramref name="sun"/>: its placement, or <see cref="DefaultLightMatrix"/> without one.</summary>
    public static Matrix4x4 MainLightMatrix(Light? sun) => sun != null ? sun.Transform.LocalToWorld : DefaultLightMatrix;

    /// <inheritdoc />
    public override void Execute(RenderContext context, ref RenderingData renderingData)
    {
        var material = WaterCausticMaterial;
        if (renderingData.IsPreviewCamera || material == null) return;
        // From below the still-water level (a reflection camera) the quad would cover the world above it.
        if (renderingData.Camera.Transform.Position.Y < 0f) return;
        var cmd = CommandBufferPool.Get(k_RenderWaterCausticsTag);
        try
        {
            using (new ProfilingScope(cmd, m_WaterCaustics_Profile))
            {
                material.SetMatrix(MainLightDirId, MainLightMatrix(renderingData.Sun));
                _mesh ??= WaterSystemFeature.GenerateCausticsMesh(1000f);
                var cam = renderingData.Camera.Transform.Position;
                cmd.DrawMesh(_mesh, Matrix4x4.CreateTranslation(cam.X, 0f, cam.Z), material, 0, 0);
            }
        }
        finally
        {
            context.ExecuteCommandBuffer(cmd);
            CommandBufferPool.Release(cmd);
        }
    }
}
