using System.Numerics;

namespace Corvane.Rendering;

/// <summary>
/// A named set of GLSL passes ("Game/Lit", "Hidden/Game/Effect"), each selected by its tag.
/// Shaders come from the ".shader" files under the assets' "shaders" folder or from code. The static
/// side holds property ids (one integer per property name) and the global shader values, which reach
/// every program that declares a uniform of that name.
/// </summary>
public sealed partial class Shader
{
    private static readonly Dictionary<string, int> Ids = new(StringComparer.Ordinal);
    private static readonly List<string> IdNames = [""];
    private readonly List<ShaderPass> _passes = [];

    internal Shader(string name, int queue) { Name = name; RenderQueue = queue; }

    /// <summary>The shader's name, as <see cref="Find"/> looks it up.</summary>
    public string Name { get; }
    /// <summary>Queue its materials draw in unless they set one.</summary>
    public int RenderQueue { get; }
    /// <summary>The passes in file order.</summary>
    public IReadOnlyList<ShaderPass> Passes => _passes;
    /// <summary>Number of passes.</summary>
    public int PassCount => _passes.Count;
    /// <summary>True for the magenta shader that stands in for a broken one.</summary>
    public bool IsErrorShader => ReferenceEquals(this, _error);

    /// <summary>The first pass with <paramref name="tag"/>, or null.</summary>
    public ShaderPass? FindPass(ShaderTagId tag)
    {
        for (int i = 0; i < _passes.Count; i++) if (_passes[i].Tag.Name == tag.Name) return _passes[i];
        return null;
    }

    internal void AddPass(ShaderPass p) => _passes.Add(p);

    /// <summary>The integer id of a property name; the same name always gives the same id (never 0).</summary>
    public static int PropertyToID(string name)
    {
        lock (Ids)
        {
            if (Ids.TryGetValue(name, out int id)) return id;
            id = IdNames.Count;
            IdNames.Add(name);
            Ids[name] = id;
            return id;
        }
    }

    /// <summary>The property name of <paramref name="id"/> ("" when unknown).</summary>
    public static string PropertyName(int id) { lock (Ids) return (uint)id < (uint)IdNames.Count ? IdNames[id] : ""; }

    /// <summary>The global shader values.</summary>
    public static PropertySheet Globals { get; } = new();

    /// <summary>Sets a global float.</summary>
    public static void SetGlobalFloat(int id, float v) => Globals.SetFloat(id, v);
    /// <summary>Sets a global float by name.</summary>
    public static void SetGlobalFloat(string name, float v) => Globals.SetFloat(PropertyToID(name), v);
    /// <summary>Sets a global vector.</summary>
    public static void SetGlobalVector(int id, Vector4 v) => Globals.SetVector(id, v);
    /// <summary>Sets a global vector by name.</summary>
    public static void SetGlobalVector(string name, Vector4 v) => Globals.SetVector(PropertyToID(name), v);
    /// <summary>Sets a global colour by name.</summary>
    public static void SetGlobalColor(string name, Color c) => Globals.SetColor(PropertyToID(name), c);
    /// <summary>Sets a global matrix.</summary>
    public static void SetGlobalMatrix(int id, in Matrix4x4 m) => Globals.SetMatrix(id, m);
    /// <summary>Sets a global matrix by name.</summary>
    public static void SetGlobalMatrix(string name, in Matrix4x4 m) => Globals.SetMatrix(PropertyToID(name), m);
    /// <summary>Sets a global texture.</summary>
    public static void SetGlobalTexture(int id, Texture? t) => Globals.SetTexture(id, t);
    /// <summary>Sets a global texture by name.</summary>
    public static void SetGlobalTexture(string name, Texture? t) => Globals.SetTexture(PropertyToID(name), t);
    /// <summary>A global float (0 when unset).</summary>
    public static float GetGlobalFloat(string name) => Globals.GetFloat(PropertyToID(name));
    /// <summary>A global vector (zero when unset).</summary>
    public static Vector4 GetGlobalVector(string name) => Globals.GetVector(PropertyToID(name));
    /// <summary>A global matrix (identity when unset).</summary>
    public static Matrix4x4 GetGlobalMatrix(string name) => Globals.GetMatrix(PropertyToID(name));
    /// <summary>A global texture (null when unset).</summary>
    public static Texture? GetGlobalTexture(string name) => Globals.GetTexture(PropertyToID(name));
}
