using System.Numerics;

namespace Corvane.Rendering;

/// <summary>One immediate draw submitted with <see cref="Graphics.DrawMesh"/> or <see cref="Graphics.DrawMeshInstanced"/>.</summary>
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
    /// <summary>Instanced submissions: the range of their matrices (and colours when HasColors) in the frame's instance store; count 0 for a single draw.</summary>
    public int InstanceStart, InstanceCount;
    public bool HasColors;
}

/// <summary>Immediate draw submissions that join the cameras' renderers for the current frame.</summary>
public static class Graphics
{
    static Graphics() => RunState.Join(EndFrame);

    internal static ImmediateDraw[] Immediate = new ImmediateDraw[64];
    internal static int ImmediateCount;
    // The frame's instance store: matrices and colours of every instanced submission, back to back.
    internal static Matrix4x4[] InstanceMatrices = new Matrix4x4[256];
    internal static Color[] InstanceColors = new Color[256];
    internal static int InstanceCount;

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
        d.InstanceStart = 0; d.InstanceCount = 0; d.HasColors = false;
    }

    /// <summary>
    /// Draws sub-mesh <paramref name="subMesh"/> of <paramref name="mesh"/> once per matrix in
    /// <paramref name="matrices"/> with one instanced draw this frame, for <paramref name="camera"/> only or
    /// (null) every camera that renders after the call. <paramref name="colors"/> gives each instance its
    /// "_Color" (empty or null: the material's). The values are copied, so the spans may change at once.
    /// The whole set is culled as one box and sorted like a renderer; transparent materials draw it
    /// in the transparent step, in submission order among its instances. A shader without an instanced
    /// variant draws the instances one by one.
    /// </summary>
    public static void DrawMeshInstanced(Mesh mesh, int subMesh, Material material, ReadOnlySpan<Matrix4x4> matrices, ReadOnlySpan<Color> colors,
        int layer, Camera? camera = null, bool castShadows = true)
    {
        if (mesh == null || material == null) { Log.Error("Graphics.DrawMeshInstanced: the mesh or material is missing."); return; }
        if (matrices.IsEmpty) return;
        if (!colors.IsEmpty && colors.Length != matrices.Length)
        {
            Log.Error($"Graphics.DrawMeshInstanced: {colors.Length} colours for {matrices.Length} instances of '{mesh.Name}'; the material's colour is used.");
            colors = default;
        }
        int start = InstanceCount, n = matrices.Length;
        if (start + n > InstanceMatrices.Length)
        {
            int size = Math.Max(InstanceMatrices.Length * 2, start + n);
            Array.Resize(ref InstanceMatrices, size);
            Array.Resize(ref InstanceColors, size);
        }
        matrices.CopyTo(InstanceMatrices.AsSpan(start));
        if (!colors.IsEmpty) colors.CopyTo(InstanceColors.AsSpan(start));
        InstanceCount += n;

        var local = mesh.Bounds;
        var first = local.Transformed(matrices[0]);
        Vector3 min = first.Min, max = first.Max;
        for (int i = 1; i < n; i++)
        {
            var b = local.Transformed(matrices[i]);
            min = Vector3.Min(min, b.Min); max = Vector3.Max(max, b.Max);
        }
        if (ImmediateCount == Immediate.Length) Array.Resize(ref Immediate, Immediate.Length * 2);
        ref var d = ref Immediate[ImmediateCount++];
        d.Mesh = mesh; d.Matrix = matrices[0]; d.Material = material; d.Layer = layer & 31; d.Camera = camera;
        d.SubMesh = Math.Clamp(subMesh, 0, mesh.SubMeshCount - 1); d.Block = null;
        d.CastShadows = castShadows; d.ReceiveShadows = true;
        d.WorldBounds = new Bounds((min + max) * 0.5f, max - min);
        d.InstanceStart = start; d.InstanceCount = n; d.HasColors = !colors.IsEmpty;
    }

    /// <summary>Submissions waiting for this frame's cameras.</summary>
    public static int PendingDrawCount => ImmediateCount;

    internal static void EndFrame()
    {
        // Drop the references so meshes and blocks are not kept alive by the buffer.
        Array.Clear(Immediate, 0, ImmediateCount);
        ImmediateCount = 0;
        InstanceCount = 0;
    }
}
