using System.Numerics;

namespace Corvane.Rendering;

/// <summary>
/// Shader values by property id: floats and colours and vectors (as four floats), matrices,
/// vector arrays and textures. Shared storage of materials, property blocks and the globals;
/// overwriting an existing value allocates nothing.
/// </summary>
public sealed class PropertySheet
{
    internal readonly Dictionary<int, Vector4> Vectors = [];
    internal readonly Dictionary<int, Matrix4x4> Matrices = [];
    internal readonly Dictionary<int, Texture?> Textures = [];
    internal readonly Dictionary<int, Vector4[]> VectorArrays = [];

    /// <summary>Bumped on every change.</summary>
    public int Version { get; private set; }

    /// <summary>True when no value is set.</summary>
    public bool IsEmpty => Vectors.Count == 0 && Matrices.Count == 0 && Textures.Count == 0 && VectorArrays.Count == 0;

    /// <summary>Sets a float (kept as x of a vector).</summary>
    public void SetFloat(int id, float v) { Vectors[id] = new Vector4(v, 0, 0, 0); Version++; }
    /// <summary>Sets a vector.</summary>
    public void SetVector(int id, Vector4 v) { Vectors[id] = v; Version++; }
    /// <summary>Sets a colour (r, g, b, a as x, y, z, w).</summary>
    public void SetColor(int id, Color c) { Vectors[id] = c.ToVector4(); Version++; }
    /// <summary>Sets a matrix (engine row-vector form).</summary>
    public void SetMatrix(int id, in Matrix4x4 m) { Matrices[id] = m; Version++; }
    /// <summary>Sets a texture (null unbinds it: shaders then sample white).</summary>
    public void SetTexture(int id, Texture? t) { Textures[id] = t; Version++; }
    /// <summary>Sets an array of vectors (the array is kept by reference, not copied).</summary>
    public void SetVectorArray(int id, Vector4[] values) { VectorArrays[id] = values; Version++; }

    /// <summary>The float at <paramref name="id"/>, or <paramref name="fallback"/>.</summary>
    public float GetFloat(int id, float fallback = 0f) => Vectors.TryGetValue(id, out var v) ? v.X : fallback;
    /// <summary>The vector at <paramref name="id"/>, or <paramref name="fallback"/>.</summary>
    public Vector4 GetVector(int id, Vector4 fallback = default) => Vectors.TryGetValue(id, out var v) ? v : fallback;
    /// <summary>The colour at <paramref name="id"/>, or <paramref name="fallback"/>.</summary>
    public Color GetColor(int id, Color fallback) => Vectors.TryGetValue(id, out var v) ? Color.FromVector4(v) : fallback;
    /// <summary>The matrix at <paramref name="id"/>, or identity.</summary>
    public Matrix4x4 GetMatrix(int id) => Matrices.TryGetValue(id, out var m) ? m : Matrix4x4.Identity;
    /// <summary>The texture at <paramref name="id"/>, or null.</summary>
    public Texture? GetTexture(int id) => Textures.TryGetValue(id, out var t) ? t : null;
    /// <summary>True when any value is set at <paramref name="id"/>.</summary>
    public bool Has(int id) => Vectors.ContainsKey(id) || Matrices.ContainsKey(id) || Textures.ContainsKey(id) || VectorArrays.ContainsKey(id);

    /// <summary>Copies every value of <paramref name="other"/> into this sheet.</summary>
    public void CopyFrom(PropertySheet other)
    {
        foreach (var kv in other.Vectors) Vectors[kv.Key] = kv.Value;
        foreach (var kv in other.Matrices) Matrices[kv.Key] = kv.Value;
        foreach (var kv in other.Textures) Textures[kv.Key] = kv.Value;
        foreach (var kv in other.VectorArrays) VectorArrays[kv.Key] = (Vector4[])kv.Value.Clone();
        Version++;
    }

    /// <summary>Removes every value.</summary>
    public void Clear() { Vectors.Clear(); Matrices.Clear(); Textures.Clear(); VectorArrays.Clear(); Version++; }
}
