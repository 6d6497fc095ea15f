using System.Numerics;

namespace Corvane.Rendering;

/// <summary>Per-draw shader values that override the material's for one renderer or one submitted draw.</summary>
public sealed class MaterialPropertyBlock
{
    /// <summary>The values by property id.</summary>
    public PropertySheet Properties { get; } = new();

    /// <summary>True when nothing is set.</summary>
    public bool IsEmpty => Properties.IsEmpty;
    /// <summary>Sets a float.</summary>
    public void SetFloat(int id, float v) => Properties.SetFloat(id, v);
    /// <summary>Sets a float by name.</summary>
    public void SetFloat(string name, float v) => Properties.SetFloat(Shader.PropertyToID(name), v);
    /// <summary>Sets a vector.</summary>
    public void SetVector(int id, Vector4 v) => Properties.SetVector(id, v);
    /// <summary>Sets a vector by name.</summary>
    public void SetVector(string name, Vector4 v) => Properties.SetVector(Shader.PropertyToID(name), v);
    /// <summary>Sets a colour by name.</summary>
    public void SetColor(string name, Color c) => Properties.SetColor(Shader.PropertyToID(name), c);
    /// <summary>Sets a colour.</summary>
    public void SetColor(int id, Color c) => Properties.SetColor(id, c);
    /// <summary>Sets a matrix by name.</summary>
    public void SetMatrix(string name, in Matrix4x4 m) => Properties.SetMatrix(Shader.PropertyToID(name), m);
    /// <summary>Sets a texture by name.</summary>
    public void SetTexture(string name, Texture? t) => Properties.SetTexture(Shader.PropertyToID(name), t);
    /// <summary>The vector at <paramref name="name"/> (zero when unset).</summary>
    public Vector4 GetVector(string name) => Properties.GetVector(Shader.PropertyToID(name));
    /// <summary>Removes every value.</summary>
    public void Clear() => Properties.Clear();
}
