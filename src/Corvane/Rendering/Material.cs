using System.Numerics;

namespace Corvane.Rendering;

/// <summary>
/// A shader with values: floats, colours, vectors, matrices, textures (by property id) and keywords.
/// Renderers share materials; <see cref="Renderer.Material"/> makes a per-renderer copy on first use.
/// </summary>
public sealed class Material
{
    private static readonly int ColorId = Shader.PropertyToID("_Color");
    private static readonly int MainTexId = Shader.PropertyToID("_MainTex");
    private readonly HashSet<string> _keywords = new(StringComparer.Ordinal);
    private Shader _shader;
    private int _queue = -1;

    /// <summary>A material drawing with <paramref name="shader"/> (the error shader when null).</summary>
    public Material(Shader? shader)
    {
        _shader = shader ?? Shader.Error;
        if (shader == null) Log.Error("Material created without a shader; it draws with the error shader.");
        Name = _shader.Name;
    }

    /// <summary>A copy of <paramref name="source"/>: same shader, values and keywords.</summary>
    public Material(Material source)
    {
        _shader = source._shader;
        _queue = source._queue;
        Name = source.Name;
        EnableInstancing = source.EnableInstancing;
        Properties.CopyFrom(source.Properties);
        foreach (var k in source._keywords) _keywords.Add(k);
    }

    /// <summary>A name for logs.</summary>
    public string Name { get; set; }
    /// <summary>The shader drawn with; setting null selects the error shader.</summary>
    public Shader Shader { get => _shader; set => _shader = value ?? Shader.Error; }
    /// <summary>The render queue: the material's own when set, else the shader's.</summary>
    public int RenderQueue { get => _queue >= 0 ? _queue : _shader.RenderQueue; set => _queue = value; }
    /// <summary>The values by property id.</summary>
    public PropertySheet Properties { get; } = new();
    /// <summary>
    /// Whether opaque renderers with this material may be drawn together in one instanced draw when
    /// they share the mesh (on by default; it only applies to passes with an instanced variant).
    /// Switch it off for a material whose draws must stay separate.
    /// </summary>
    public bool EnableInstancing { get; set; } = true;
    /// <summary>Enabled keywords.</summary>
    public IReadOnlyCollection<string> Keywords => _keywords;

    /// <summary>The "_Color" value (white when unset).</summary>
    public Color Color { get => Properties.GetColor(ColorId, Color.White); set => Properties.SetColor(ColorId, value); }
    /// <summary>The "_MainTex" texture.</summary>
    public Texture? MainTexture { get => Properties.GetTexture(MainTexId); set => Properties.SetTexture(MainTexId, value); }

    /// <summary>Sets a float.</summary>
    public void SetFloat(int id, float v) => Properties.SetFloat(id, v);
    /// <summary>Sets a float by name.</summary>
    public void SetFloat(string name, float v) => Properties.SetFloat(Shader.PropertyToID(name), v);
    /// <summary>Sets an integer (stored as a float, as shaders read it).</summary>
    public void SetInt(string name, int v) => Properties.SetFloat(Shader.PropertyToID(name), v);
    /// <summary>Sets a colour.</summary>
    public void SetColor(int id, Color c) => Properties.SetColor(id, c);
    /// <summary>Sets a colour by name.</summary>
    public void SetColor(string name, Color c) => Properties.SetColor(Shader.PropertyToID(name), c);
    /// <summary>Sets a vector.</summary>
    public void SetVector(int id, Vector4 v) => Properties.SetVector(id, v);
    /// <summary>Sets a vector by name.</summary>
    public void SetVector(string name, Vector4 v) => Properties.SetVector(Shader.PropertyToID(name), v);
    /// <summary>Sets a matrix (engine row-vector form).</summary>
    public void SetMatrix(int id, in Matrix4x4 m) => Properties.SetMatrix(id, m);
    /// <summary>Sets a matrix by name.</summary>
    public void SetMatrix(string name, in Matrix4x4 m) => Properties.SetMatrix(Shader.PropertyToID(name), m);
    /// <summary>Sets a texture (null: white is sampled).</summary>
    public void SetTexture(int id, Texture? t) => Properties.SetTexture(id, t);
    /// <summary>Sets a texture by name.</summary>
    public void SetTexture(string name, Texture? t) => Properties.SetTexture(Shader.PropertyToID(name), t);
    /// <summary>Sets a vector array (kept by reference).</summary>
    public void SetVectorArray(string name, Vector4[] values) => Properties.SetVectorArray(Shader.PropertyToID(name), values);

    /// <summary>A float (0 when unset).</summary>
    public float GetFloat(string name) => Properties.GetFloat(Shader.PropertyToID(name));
    /// <summary>A float by id (0 when unset).</summary>
    public float GetFloat(int id) => Properties.GetFloat(id);
    /// <summary>A colour (white when unset).</summary>
    public Color GetColor(string name) => Properties.GetColor(Shader.PropertyToID(name), Color.White);
    /// <summary>A vector (zero when unset).</summary>
    public Vector4 GetVector(string name) => Properties.GetVector(Shader.PropertyToID(name));
    /// <summary>A matrix (identity when unset).</summary>
    public Matrix4x4 GetMatrix(string name) => Properties.GetMatrix(Shader.PropertyToID(name));
    /// <summary>A texture (null when unset).</summary>
    public Texture? GetTexture(string name) => Properties.GetTexture(Shader.PropertyToID(name));
    /// <summary>A texture by id (null when unset).</summary>
    public Texture? GetTexture(int id) => Properties.GetTexture(id);
    /// <summary>True when a value is set under <paramref name="name"/>.</summary>
    public bool HasProperty(string name) => Properties.Has(Shader.PropertyToID(name));

    /// <summary>Switches a keyword on.</summary>
    public void EnableKeyword(string keyword) => _keywords.Add(keyword);
    /// <summary>Switches a keyword off.</summary>
    public void DisableKeyword(string keyword) => _keywords.Remove(keyword);
    /// <summary>Switches a keyword on or off.</summary>
    public void SetKeyword(string keyword, bool on) { if (on) _keywords.Add(keyword); else _keywords.Remove(keyword); }
    /// <summary>True when <paramref name="keyword"/> is on.</summary>
    public bool IsKeywordEnabled(string keyword) => _keywords.Contains(keyword);

    /// <inheritdoc />
    public override string ToString() => Name;
}
