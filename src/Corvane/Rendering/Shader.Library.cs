using System.Text;

namespace Corvane.Rendering;

public sealed partial class Shader
{
    // The library starts as it is after every teardown: the built-in shaders, the asset folder not yet scanned.
    static Shader()
    {
        ResetLibrary();
        RunState.Join(ResetForRun);
    }

    private static readonly Dictionary<string, Shader> Library = new(StringComparer.Ordinal);
    private static bool _scanned;
    private static Shader? _error;
    // Why a shader named in a file is missing (the file could not be read or did not parse), and the names already reported.
    private static readonly Dictionary<string, string> Missing = new(StringComparer.Ordinal);
    private static readonly HashSet<string> Reported = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, string> Unreadable = new(StringComparer.Ordinal);

    /// <summary>The magenta unlit shader drawn in place of one that failed to load or compile.</summary>
    public static Shader Error => _error ??= Parse(BuiltinShaders.Error, "builtin error shader")!;

    /// <summary>
    /// The shader called <paramref name="name"/>: built-in ones, those registered from code, and
    /// those in the assets' "shaders" folder (read on first use). Null when there is none, with an
    /// error naming the shader and, when a file holds it, that file and why it did not load (once per name).
    /// </summary>
    public static Shader? Find(string name)
    {
        if (!_scanned) ScanAssets();
        if (Library.TryGetValue(name, out var s)) return s;
        if (Reported.Add(name)) Log.Error($"Shader '{name}' is missing: {WhyMissing(name)}.");
        return null;
    }

    private static string WhyMissing(string name)
    {
        if (Missing.TryGetValue(name, out var why)) return why;
        // By convention "Game/LitTransparent" lives in lit_transparent.shader.
        string last = name[(name.LastIndexOf('/') + 1)..];
        var file = new StringBuilder();
        for (int i = 0; i < last.Length; i++)
        {
            if (i > 0 && char.IsUpper(last[i]) && !char.IsUpper(last[i - 1])) file.Append('_');
            file.Append(char.ToLowerInvariant(last[i]));
        }
        file.Append(".shader");
        string path = Path.Combine(Application.AssetsPath, "shaders", file.ToString());
        if (Unreadable.TryGetValue(file.ToString(), out var reason)) return $"its file {path} could not be read ({reason})";
        if (File.Exists(path)) return $"it is not built in, and {path} holds another shader";
        return $"it is not built in, and there is no file {path}";
    }

    /// <summary>Adds or replaces a shader in the library under its name.</summary>
    public static void Register(Shader shader) => Library[shader.Name] = shader;

    // Global values and the library go with the run: the next run scans the shader folder afresh.
    private static void ResetForRun()
    {
        Globals.Clear();
        ResetLibrary();
    }

    /// <summary>Forgets every shader but the built-in ones.</summary>
    internal static void ResetLibrary()
    {
        Library.Clear();
        Missing.Clear();
        Reported.Clear();
        Unreadable.Clear();
        _scanned = false;
        foreach (var src in BuiltinShaders.All) { var s = Parse(src, "builtin shader"); if (s != null) Register(s); }
    }

    private static void ScanAssets()
    {
        _scanned = true;
        string dir = Path.Combine(Application.AssetsPath, "shaders");
        if (!Directory.Exists(dir)) return;
        foreach (var file in Directory.GetFiles(dir, "*.shader").OrderBy(f => f, StringComparer.Ordinal))
        {
            string text;
            string fileName = Path.GetFileName(file);
            try { text = File.ReadAllText(file); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Error($"Shader file {fileName} could not be read: {e.Message}");
                Unreadable[fileName] = e.Message;
                continue;
            }
            var s = Parse(text, fileName, dir);
            if (s == null)
            {
                if (DeclaredName(text) is { } declared) Missing.TryAdd(declared, $"its file {file} did not load (see the error about {fileName})");
                continue;
            }
            if (!Library.ContainsKey(s.Name)) Library[s.Name] = s;
        }
    }

    /// <summary>
    /// Reads a shader from its text. Lines starting with "//@" are directives: <c>shader NAME</c>,
    /// <c>queue N</c>, <c>pass TAG</c>, <c>state Cull Back; ZWrite On; ZTest LEqual; Blend SrcAlpha OneMinusSrcAlpha</c>,
    /// <c>keywords A B</c>, <c>instancing</c> (the pass has an instanced variant), <c>vertex</c>, <c>fragment</c>; everything else is GLSL of the current stage, where
    /// <c>#include "file"</c> pulls in a built-in or a file beside it. Null, with an error logged, when the text is malformed.
    /// </summary>
    public static Shader? Parse(string text, string origin, string? includeDir = null)
    {
        string? name = null; int queue = RenderQueue_Geometry;
        var passes = new List<(string Tag, PassState State, string[] Keys, bool Instancing, StringBuilder Vs, StringBuilder Fs)>();
        StringBuilder? current = null;
        int lineNo = 0;
        foreach (var raw in text.Split('\n'))
        {
            lineNo++;
            string line = raw.TrimEnd('\r');
            string t = line.TrimStart();
            if (t.StartsWith("//@", StringComparison.Ordinal))
            {
                string d = t[3..].Trim();
                int sp = d.IndexOf(' ');
                string word = sp < 0 ? d : d[..sp];
                string rest = sp < 0 ? "" : d[(sp + 1)..].Trim();
                switch (word)
                {
                    case "shader": name = rest; break;
                    case "queue":
                        if (!int.TryParse(rest, out queue)) return Fail(origin, lineNo, $"queue '{rest}' is not a number");
                        break;
                    case "pass":
                        if (rest.Length == 0) return Fail(origin, lineNo, "pass needs a tag");
                        passes.Add((rest, new PassState(), [], false, new StringBuilder(), new StringBuilder()));
                        current = null;
                        break;
                    case "state":
                        if (passes.Count == 0) return Fail(origin, lineNo, "state before any pass");
                        var err = ParseState(rest, passes[^1].State);
                        if (err != null) return Fail(origin, lineNo, err);
                        break;
                    case "keywords":
                        if (passes.Count == 0) return Fail(origin, lineNo, "keywords before any pass");
                        var keys = rest.Split(' ', StringSplitOptions.RemoveEmptyEntries);
                        if (keys.Length > 8) return Fail(origin, lineNo, "at most 8 keywords per pass");
                        passes[^1] = passes[^1] with { Keys = keys };
                        break;
                    case "instancing":
                        if (passes.Count == 0) return Fail(origin, lineNo, "instancing before any pass");
                        passes[^1] = passes[^1] with { Instancing = true };
                        break;
                    case "vertex":
                        if (passes.Count == 0) return Fail(origin, lineNo, "vertex before any pass");
                        current = passes[^1].Vs; break;
                    case "fragment":
                        if (passes.Count == 0) return Fail(origin, lineNo, "fragment before any pass");
                        current = passes[^1].Fs; break;
                    default: return Fail(origin, lineNo, $"unknown directive '{word}'");
                }
                continue;
            }
            if (current == null)
            {
                if (t.Length == 0 || t.StartsWith("//", StringComparison.Ordinal)) continue;
                return Fail(origin, lineNo, "code outside a vertex or fragment section");
            }
            if (t.StartsWith("#include", StringComparison.Ordinal))
            {
                int q0 = t.IndexOf('"'), q1 = t.LastIndexOf('"');
                string file = q0 >= 0 && q1 > q0 ? t[(q0 + 1)..q1] : "";
                string? inc = ResolveInclude(file, includeDir);
                if (inc == null) return Fail(origin, lineNo, $"include \"{file}\" not found");
                current.Append(inc).Append('\n');
                continue;
            }
            current.Append(line).Append('\n');
        }
        if (string.IsNullOrWhiteSpace(name)) return Fail(origin, 0, "no '//@shader NAME' line");
        if (passes.Count == 0) return Fail(origin, 0, "no pass");
        var shader = new Shader(name, queue);
        foreach (var p in passes)
        {
            if (p.Vs.Length == 0 || p.Fs.Length == 0) return Fail(origin, 0, $"pass '{p.Tag}' needs a vertex and a fragment section");
            shader.AddPass(new ShaderPass(shader, new ShaderTagId(p.Tag), p.Vs.ToString(), p.Fs.ToString(), p.State, p.Keys, p.Instancing));
        }
        return shader;
    }

    // The name on a file's "//@shader NAME" line, read without parsing the rest.
    private static string? DeclaredName(string text)
    {
        foreach (var raw in text.Split('\n'))
        {
            string t = raw.Trim();
            if (t.StartsWith("//@shader ", StringComparison.Ordinal)) return t[10..].Trim();
        }
        return null;
    }

    private const int RenderQueue_Geometry = Rendering.RenderQueue.Geometry;

    private static string? ResolveInclude(string file, string? dir)
    {
        if (file.Length == 0 || file.Contains("..", StringComparison.Ordinal)) return null;
        if (BuiltinShaders.Includes.TryGetValue(file, out var builtin)) return builtin;
        dir ??= Path.Combine(Application.AssetsPath, "shaders");
        string path = Path.Combine(dir, file);
        return File.Exists(path) ? File.ReadAllText(path) : null;
    }

    private static string? ParseState(string text, PassState s)
    {
        foreach (var part in text.Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            var w = part.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            switch (w[0])
            {
                case "Cull" when w.Length == 2 && Enum.TryParse<CullMode>(w[1], out var c): s.Cull = c; break;
                case "ZWrite" when w.Length == 2 && w[1] is "On" or "Off": s.ZWrite = w[1] == "On"; break;
                case "ZTest" when w.Length == 2:
                    var zt = w[1] == "LEqual" ? CompareFunction.LessEqual : w[1] == "GEqual" ? CompareFunction.GreaterEqual : Enum.TryParse<CompareFunction>(w[1], out var f) ? f : (CompareFunction?)null;
                    if (zt == null) return $"unknown depth test '{w[1]}'";
                    s.ZTest = zt.Value; break;
                case "Blend" when w.Length == 2 && w[1] == "Off": s.Blend = false; break;
                case "Blend" when w.Length == 3:
                    s.Blend = true;
                    if (!BlendArg(w[1], out var src, out int srcProp) || !BlendArg(w[2], out var dst, out int dstProp)) return $"unknown blend '{part}'";
                    s.Src = src; s.SrcProperty = srcProp; s.Dst = dst; s.DstProperty = dstProp; break;
                default: return $"unknown state '{part}'";
            }
        }
        return null;
    }

    private static bool BlendArg(string w, out BlendFactor f, out int prop)
    {
        prop = 0; f = BlendFactor.One;
        if (w.Length > 2 && w[0] == '[' && w[^1] == ']') { prop = PropertyToID(w[1..^1]); return true; }
        return Enum.TryParse(w, out f);
    }

    private static Shader? Fail(string origin, int line, string why)
    {
        Log.Error(line > 0 ? $"Shader {origin}, line {line}: {why}." : $"Shader {origin}: {why}.");
        return null;
    }
}
