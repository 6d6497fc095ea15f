using System.Numerics;

namespace Corvane.Rendering;

/// <summary>One immediate draw submitted with <see cref="Graphics.DrawMesh"/>.</summary>
internal struct ImmediateDraw
{
    public Mesh Mesh;
    public Matrix4x4 Matrix;
    public Material Material;
    public int Layer;
    public Camera? Camera;
    public int SubMesh;
    public MaterialPropertyBlock? Block;
    public bool CastShadows, ReceiveShadows;
    public Bounds WorldBounds;
}

/// <summary>Immediate draw submissions that join the cameras' renderers for the current frame.</summary>
public static class Graphics
{
    internal static ImmediateDraw[] Immediate = new ImmediateDraw[64];
    internal static int ImmediateCount;

    /// <summary>
    /// Draws <paramref name="mesh"/> with <paramref name="matrix"/> and <paramref name="material"/> on
    /// <paramref name="layer"/> this frame: for <paramref name="camera"/> only, or (null) for every camera
    /// that renders after the call. It is culled and sorted like a renderer. The property block is
    /// read when the camera draws, so it must not change before then.
    /// </summary>
    public static void DrawMesh(Mesh mesh, in Matrix4x4 matrix, Material material, int layer, Camera? camera = null,
        int subMesh = 0, MaterialPropertyBlock? properties = null, bool castShadows = true, bool receiveShadows = true, bool useLightProbes = true)
    {
        if (mesh == null || material == null) { Log.Error("Graphics.DrawMesh: the mesh or material is missing."); return; }
        if (ImmediateCount == Immediate.Length) Array.Resize(ref Immediate, Immediate.Length * 2);
        ref var d = ref Immediate[ImmediateCount++];
        d.Mesh = mesh; d.Matrix = matrix; d.Material = material; d.Layer = layer & 31; d.Camera = camera;
        d.SubMesh = Math.Clamp(subMesh, 0, mesh.SubMeshCount - 1); d.Block = properties;
        d.CastShadows = castShadows; d.ReceiveShadows = receiveShadows;
        d.WorldBounds = mesh.Bounds.Transformed(matrix);
    }

    /// <summary>Submissions waiting for this frame's cameras.</summary>
    public static int PendingDrawCount => ImmediateCount;

    internal static void EndFrame()
    {
        // Drop the references so meshes and blocks are not kept alive by the buffer.
        Array.Clear(Immediate, 0, ImmediateCount);
        ImmediateCount = 0;
    }
}
