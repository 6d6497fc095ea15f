using System.Numerics;

namespace Corvane.Rendering;

/// <summary>
/// Triangle geometry: positions, optional normals, texture coordinates and colours, and one index
/// list per sub-mesh. Front faces are clockwise seen from the front. Every change bumps
/// <see cref="Revision"/> and the device uploads the mesh again before its next draw; setters copy
/// into buffers the mesh keeps, so a mesh rebuilt every frame at the same size allocates nothing.
/// </summary>
public sealed class Mesh
{
    private Vector3[] _vertices = [];
    private Vector3[] _normals = [];
    private Vector2[] _uv = [];
    private Color32[] _colors = [];
    private int _vertexCount;
    private bool _hasNormals, _hasUv, _hasColors;
    private int[] _indices = [];
    private int _indexCount;
    private readonly List<(int Start, int Count)> _subMeshes = [(0, 0)];

    /// <summary>An empty mesh.</summary>
    public Mesh(string name = "Mesh") => Name = name;

    /// <summary>A name for logs.</summary>
    public string Name { get; set; }
    /// <summary>Number of vertices.</summary>
    public int VertexCount => _vertexCount;
    /// <summary>Number of index lists.</summary>
    public int SubMeshCount
    {
        get => _subMeshes.Count;
        set
        {
            value = Math.Max(1, value);
            while (_subMeshes.Count > value) _subMeshes.RemoveAt(_subMeshes.Count - 1);
            while (_subMeshes.Count < value) _subMeshes.Add((_indexCount, 0));
            Changed();
        }
    }
    /// <summary>Bumped on every change; the device re-uploads when it differs from what it holds.</summary>
    public int Revision { get; private set; }
    /// <summary>Set when the mesh is rebuilt often (the device keeps streaming buffers).</summary>
    public bool IsDynamic { get; private set; }
    /// <summary>Local-space box around the vertices (see <see cref="RecalculateBounds"/>).</summary>
    public Bounds Bounds { get; set; }
    /// <summary>Device-side copy, owned by the render device.</summary>
    public object? DeviceData { get; set; }

    /// <summary>True when normals were set.</summary>
    public bool HasNormals => _hasNormals;
    /// <summary>True when texture coordinates were set.</summary>
    public bool HasUV => _hasUv;
    /// <summary>True when colours were set.</summary>
    public bool HasColors => _hasColors;

    /// <summary>Positions (read-only view).</summary>
    public ReadOnlySpan<Vector3> VertexSpan => _vertices.AsSpan(0, _vertexCount);
    /// <summary>Normals (empty when none).</summary>
    public ReadOnlySpan<Vector3> NormalSpan => _hasNormals ? _normals.AsSpan(0, _vertexCount) : default;
    /// <summary>Texture coordinates (empty when none).</summary>
    public ReadOnlySpan<Vector2> UVSpan => _hasUv ? _uv.AsSpan(0, _vertexCount) : default;
    /// <summary>Colours (empty when none).</summary>
    public ReadOnlySpan<Color32> ColorSpan => _hasColors ? _colors.AsSpan(0, _vertexCount) : default;
    /// <summary>All indices of every sub-mesh, back to back.</summary>
    public ReadOnlySpan<int> IndexSpan => _indices.AsSpan(0, _indexCount);

    /// <summary>Positions as a new array; setting replaces them (and drops attributes of another length).</summary>
    public Vector3[] Vertices { get => VertexSpan.ToArray(); set => SetVertices(value); }
    /// <summary>Normals as a new array.</summary>
    public Vector3[] Normals { get => NormalSpan.ToArray(); set => SetNormals(value); }
    /// <summary>Texture coordinates as a new array.</summary>
    public Vector2[] UV { get => UVSpan.ToArray(); set => SetUVs(value); }
    /// <summary>Colours as a new array.</summary>
    public Color32[] Colors { get => ColorSpan.ToArray(); set => SetColors(value); }
    /// <summary>Indices of sub-mesh 0; setting makes a one-sub-mesh mesh.</summary>
    public int[] Triangles { get => GetTriangles(0); set { SubMeshCount = 1; SetTriangles(value, 0); } }

    /// <summary>Tells the device this mesh changes often.</summary>
    public void MarkDynamic() => IsDynamic = true;

    /// <summary>Replaces the positions; attributes whose length no longer matches are dropped.</summary>
    public void SetVertices(ReadOnlySpan<Vector3> vertices)
    {
        Grow(ref _vertices, vertices.Length);
        vertices.CopyTo(_vertices);
        if (vertices.Length != _vertexCount) { _hasNormals = _hasUv = _hasColors = false; }
        _vertexCount = vertices.Length;
        Changed();
    }

    /// <summary>Replaces the normals (length must match the vertices).</summary>
    public void SetNormals(ReadOnlySpan<Vector3> normals) { if (Check(normals.Length, "normals")) { Grow(ref _normals, normals.Length); normals.CopyTo(_normals); _hasNormals = normals.Length > 0; Changed(); } }
    /// <summary>Replaces the texture coordinates (length must match the vertices).</summary>
    public void SetUVs(ReadOnlySpan<Vector2> uv) { if (Check(uv.Length, "texture coordinates")) { Grow(ref _uv, uv.Length); uv.CopyTo(_uv); _hasUv = uv.Length > 0; Changed(); } }
    /// <summary>Replaces the colours (length must match the vertices).</summary>
    public void SetColors(ReadOnlySpan<Color32> colors) { if (Check(colors.Length, "colours")) { Grow(ref _colors, colors.Length); colors.CopyTo(_colors); _hasColors = colors.Length > 0; Changed(); } }

    /// <summary>Replaces the indices of <paramref name="subMesh"/> (three per triangle, each below the vertex count).</summary>
    public void SetTriangles(ReadOnlySpan<int> triangles, int subMesh)
    {
        if ((uint)subMesh >= (uint)_subMeshes.Count) { Log.Error($"Mesh '{Name}': sub-mesh {subMesh} does not exist ({_subMeshes.Count} sub-meshes)."); return; }
        if (triangles.Length % 3 != 0) { Log.Error($"Mesh '{Name}': {triangles.Length} indices is not a whole number of triangles."); return; }
        for (int i = 0; i < triangles.Length; i++)
            if ((uint)triangles[i] >= (uint)_vertexCount) { Log.Error($"Mesh '{Name}': index {triangles[i]} is outside the {_vertexCount} vertices."); return; }
        // Rebuild the shared index list with this sub-mesh replaced.
        var (start, count) = _subMeshes[subMesh];
        int newCount = _indexCount - count + triangles.Length;
        if (triangles.Length != count)
        {
            Grow(ref _indices, newCount);
            int tail = _indexCount - (start + count);
            Array.Copy(_indices, start + count, _indices, start + triangles.Length, tail);
            for (int s = subMesh + 1; s < _subMeshes.Count; s++)
                _subMeshes[s] = (_subMeshes[s].Start + triangles.Length - count, _subMeshes[s].Count);
        }
        triangles.CopyTo(_indices.AsSpan(start));
        _subMeshes[subMesh] = (start, triangles.Length);
        _indexCount = newCount;
        Changed();
    }

    /// <summary>Indices of <paramref name="subMesh"/> as a new array.</summary>
    public int[] GetTriangles(int subMesh) => (uint)subMesh < (uint)_subMeshes.Count ? _indices.AsSpan(_subMeshes[subMesh].Start, _subMeshes[subMesh].Count).ToArray() : [];

    /// <summary>Where <paramref name="subMesh"/>'s indices sit in <see cref="IndexSpan"/>.</summary>
    public (int Start, int Count) GetSubMeshRange(int subMesh) => (uint)subMesh < (uint)_subMeshes.Count ? _subMeshes[subMesh] : (0, 0);

    /// <summary>Removes all geometry.</summary>
    public void Clear()
    {
        _vertexCount = 0; _indexCount = 0; _hasNormals = _hasUv = _hasColors = false;
        _subMeshes.Clear(); _subMeshes.Add((0, 0));
        Bounds = default;
        Changed();
    }

    /// <summary>Sets <see cref="Bounds"/> to the box around the vertices.</summary>
    public void RecalculateBounds() => Bounds = Bounds.FromPoints(VertexSpan);

    /// <summary>Smooth normals from the triangles (area-weighted; shared vertices blend, split vertices stay flat).</summary>
    public void RecalculateNormals()
    {
        Grow(ref _normals, _vertexCount);
        Array.Clear(_normals, 0, _vertexCount);
        for (int i = 0; i + 2 < _indexCount; i += 3)
        {
            int a = _indices[i], b = _indices[i + 1], c = _indices[i + 2];
            // Clockwise front faces in a left-handed frame: (b - a) × (c - a) points out of the front.
            var n = Vector3.Cross(_vertices[b] - _vertices[a], _vertices[c] - _vertices[a]);
            _normals[a] += n; _normals[b] += n; _normals[c] += n;
        }
        for (int i = 0; i < _vertexCount; i++)
            _normals[i] = _normals[i].LengthSquared() > 1e-20f ? Vector3.Normalize(_normals[i]) : Vector3.UnitY;
        _hasNormals = true;
        Changed();
    }

    private bool Check(int length, string what)
    {
        if (length == 0 || length == _vertexCount) return true;
        Log.Error($"Mesh '{Name}': {length} {what} for {_vertexCount} vertices; ignored.");
        return false;
    }

    private void Changed() => Revision++;

    private static void Grow<T>(ref T[] array, int length)
    {
        if (array.Length < length) Array.Resize(ref array, Math.Max(length, array.Length * 2));
    }
}
