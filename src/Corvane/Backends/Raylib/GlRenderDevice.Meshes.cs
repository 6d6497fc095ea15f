using System.Numerics;
using Corvane.Rendering;

namespace Corvane.Backends.Raylib;

public sealed unsafe partial class GlRenderDevice
{
    /// <summary>A mesh's vertex array and buffers (positions, uv, normals, colours, indices).</summary>
    internal sealed class GlMesh
    {
        public uint Vao;
        public uint[] Buffers = new uint[5];
        public int Revision = -1;
        public int VertexCapacity, IndexCapacity;
        public bool HasUv, HasNormals, HasColors;
        /// <summary>True once the vertex array reads the device's instance buffers at the instance slots.</summary>
        public bool InstancingReady;
        /// <summary>The device frame that last drew it.</summary>
        public int LastUse;

        /// <summary>Back to a record that holds nothing, for reuse.</summary>
        public void Clear()
        {
            Vao = 0;
            Array.Clear(Buffers);
            Revision = -1;
            VertexCapacity = IndexCapacity = 0;
            HasUv = HasNormals = HasColors = InstancingReady = false;
            LastUse = 0;
        }
    }

    // Mesh records are made with the device and reused when meshes are freed, so scenery first
    // coming into view during play takes one without allocating; past the stock, more are made.
    private const int MeshRecordStock = 512;
    private readonly Stack<GlMesh> _freeMeshRecords = MakeMeshRecords(MeshRecordStock);

    private static Stack<GlMesh> MakeMeshRecords(int count)
    {
        var stock = new Stack<GlMesh>(count);
        for (int i = 0; i < count; i++) stock.Push(new GlMesh());
        return stock;
    }

    private GlMesh? Upload(Mesh mesh)
    {
        var gm = mesh.DeviceData as GlMesh;
        if (gm != null && gm.Revision == mesh.Revision) return gm;
        if (mesh.VertexCount == 0 || mesh.IndexSpan.Length == 0) return null;
        if (gm == null)
        {
            gm = _freeMeshRecords.Count > 0 ? _freeMeshRecords.Pop() : new GlMesh();
            uint vao;
            Gl.glGenVertexArrays(1, &vao);
            gm.Vao = vao;
            fixed (uint* b = gm.Buffers) Gl.glGenBuffers(5, b);
            mesh.DeviceData = gm;
            _meshes.Add(mesh);
        }
        Gl.glBindVertexArray(gm.Vao);
        int nv = mesh.VertexCount, ni = mesh.IndexSpan.Length;
        bool grow = nv > gm.VertexCapacity || ni > gm.IndexCapacity;
        int vcap = grow ? (mesh.IsDynamic ? nv + nv / 2 : nv) : gm.VertexCapacity;
        int icap = grow ? (mesh.IsDynamic ? ni + ni / 2 : ni) : gm.IndexCapacity;
        uint usage = mesh.IsDynamic ? Gl.DYNAMIC_DRAW : Gl.STATIC_DRAW;

        fixed (Vector3* p = mesh.VertexSpan) Stream(gm.Buffers[0], 0, 3, Gl.FLOAT, false, sizeof(Vector3), p, nv, vcap, grow, usage);
        gm.HasUv = Attribute(gm.Buffers[1], 1, 2, Gl.FLOAT, false, sizeof(Vector2), mesh.UVSpan, nv, vcap, grow || !gm.HasUv, usage);
        gm.HasNormals = Attribute(gm.Buffers[2], 2, 3, Gl.FLOAT, false, sizeof(Vector3), mesh.NormalSpan, nv, vcap, grow || !gm.HasNormals, usage);
        gm.HasColors = Attribute(gm.Buffers[3], 3, 4, Gl.UNSIGNED_BYTE, true, sizeof(Color32), mesh.ColorSpan, nv, vcap, grow || !gm.HasColors, usage);

        Gl.glBindBuffer(Gl.ELEMENT_ARRAY_BUFFER, gm.Buffers[4]);
        fixed (int* ip = mesh.IndexSpan)
        {
            if (grow) { Gl.glBufferData(Gl.ELEMENT_ARRAY_BUFFER, icap * 4, null, usage); }
            Gl.glBufferSubData(Gl.ELEMENT_ARRAY_BUFFER, 0, ni * 4, ip);
        }
        Gl.glBindVertexArray(0);
        gm.VertexCapacity = vcap; gm.IndexCapacity = icap;
        gm.Revision = mesh.Revision;
        return gm;
    }

    private static void Stream(uint buffer, uint index, int size, uint type, bool normalized, int stride, void* data, int count, int capacity, bool realloc, uint usage)
    {
        Gl.glBindBuffer(Gl.ARRAY_BUFFER, buffer);
        if (realloc)
        {
            Gl.glBufferData(Gl.ARRAY_BUFFER, (nint)capacity * stride, null, usage);
            Gl.glVertexAttribPointer(index, size, type, (byte)(normalized ? 1 : 0), stride, null);
        }
        Gl.glBufferSubData(Gl.ARRAY_BUFFER, 0, (nint)count * stride, data);
        Gl.glEnableVertexAttribArray(index);
    }

    private static bool Attribute<T>(uint buffer, uint index, int size, uint type, bool normalized, int stride, ReadOnlySpan<T> values, int count, int capacity, bool realloc, uint usage) where T : unmanaged
    {
        if (values.Length == 0)
        {
            // No data: the attribute reads the constant value set at the start of the frame.
            Gl.glDisableVertexAttribArray(index);
            return false;
        }
        fixed (T* p = values) Stream(buffer, index, size, type, normalized, stride, p, count, capacity, realloc, usage);
        return true;
    }
}
