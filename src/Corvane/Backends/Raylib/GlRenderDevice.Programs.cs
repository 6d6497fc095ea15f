/*
 * Turns a shader pass and a material's keywords into a linked GL program, building a variant the
 * first time it is asked for. GetProgram looks it up in an array kept in the pass's DeviceData; on
 * a miss Build compiles both stages, links them and lists the uniforms. A variant that fails to
 * build gets a shared magenta program in its slot, so later lookups neither compile nor log again.
 * Building needs a current GL context and leaves no program in use.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using System.Text;
using Corvane.Rendering;

namespace Corvane.Backends.Raylib;

public sealed unsafe partial class GlRenderDevice
{
    /// <summary>A uniform of a linked program, tied to the property id of its name.</summary>
    internal struct GlUniform
    {
        /// <summary>
        /// Count is the array length GL reports, 1 for a plain uniform. Unit is the texture unit of
        /// a 2D sampler and -1 for other types.
        /// </summary>
        public int Location, Property, Count, Unit;
        public uint Type;
        public Vector4 Default;
    }

    /// <summary>A linked program with its uniforms.</summary>
    internal sealed class GlProgram
    {
        public uint Id;
        public GlUniform[] Uniforms = [];
    }

    /// <summary>
    /// Made on the first failure that needs them, then shared by the failed variants of different
    /// passes.
    /// </summary>
    private GlProgram? _errorMesh, _errorInstanced, _errorFullscreen;
    /// <summary>
    /// The index of a name is its attribute location, so the order must match the fallback values
    /// BeginFrame sets for locations 1 to 3.
    /// </summary>
    private static readonly string[] AttributeNames = ["vertexPosition", "vertexTexCoord", "vertexNormal", "vertexColor"];

    private const string ErrorFragment = "out vec4 fragColor;\nvoid main() { fragColor = vec4(1.0, 0.0, 1.0, 1.0); }\n";

    /// <summary>The program of <paramref name="pass"/> for the material's keywords; the instanced variants sit after the plain ones.</summary>
    private GlProgram? GetProgram(ShaderPass pass, Material material, bool fullscreen, bool instanced)
    {
        int keywords = pass.VariantOf(material);
        // The instancing bit sits just above the keyword bits. With 3 keywords, keyword mask 5 is
        // slot 5 plain and slot 13 (5 + 8) instanced, in an array of 2 << 3 = 16.
        int variant = keywords | (instanced ? 1 << pass.Keywords.Length : 0);
        var variants = pass.DeviceData as GlProgram?[];
        if (variants == null) { variants = new GlProgram?[2 << pass.Keywords.Length]; pass.DeviceData = variants; }
        var prog = variants[variant];
        if (prog != null) return prog;
        string keywordDefines = pass.DefinesFor(keywords);
        string defines = instanced ? $"#define {ShaderPass.InstancingDefine}\n" + keywordDefines : keywordDefines;
        prog = Build(pass.VertexSource, pass.FragmentSource, defines, out string? error);
        if (prog == null)
        {
            // Lists the bare keywords for the log: "#define A\n#define B\n" becomes "A B".
            string what = keywords != 0 ? $" (keywords {keywordDefines.Replace("#define ", "").Replace('\n', ' ').Trim()})" : "";
            Log.Error($"Shader '{pass.Shader.Name}' pass '{pass.Tag.Name}'{what}{(instanced ? " instanced" : "")} failed to compile; drawing it in magenta.\n{error}");
            prog = fullscreen ? ErrorFullscreenProgram() : instanced ? ErrorInstancedProgram() : ErrorMeshProgram();
        }
        variants[variant] = prog;
        return prog;
    }

    /// <summary>
    /// The throw comes before the assignment, so a failed build leaves the field null and the next
    /// call tries again.
    /// </summary>
    private GlProgram ErrorMeshProgram() =>
        _errorMesh ??= Build("uniform mat4 _ObjectToWorld;\nuniform mat4 _MatrixVP;\nin vec3 vertexPosition;\nvoid main() { gl_Position = _MatrixVP * (_ObjectToWorld * vec4(vertexPosition, 1.0)); }\n", ErrorFragment, "", out _)
        ?? throw new InvalidOperationException("The error shader does not compile; the GL context is unusable.");

    /// <summary>
    /// A mat4 attribute takes four locations, here 12 to 15, clear of the ones bound from
    /// AttributeNames.
    /// </summary>
    private GlProgram ErrorInstancedProgram() =>
        _errorInstanced ??= Build("uniform mat4 _MatrixVP;\nin vec3 vertexPosition;\nlayout(location = 12) in mat4 vxpInstanceMatrix;\nvoid main() { gl_Position = _MatrixVP * (vxpInstanceMatrix * vec4(vertexPosition, 1.0)); }\n", ErrorFragment, "", out _)
        ?? throw new InvalidOperationException("The error shader does not compile; the GL context is unusable.");

    private GlProgram ErrorFullscreenProgram() =>
        _errorFullscreen ??= Build(BuiltinShaders.FullscreenVertex, ErrorFragment, "", out _)
        ?? throw new InvalidOperationException("The error shader does not compile; the GL context is unusable.");

    /// <summary>Compiles and links a program; null with the GLSL log when it fails.</summary>
    private static GlProgram? Build(string vertex, string fragment, string defines, out string? error)
    {
        const string header = "#version 330 core\n";
        // GLSL wants #version first, so the sources must not carry their own. The #line directive
        // restarts the count after the defines, so line numbers in the log match the shader
        // source.
        uint vs = Compile(Gl.VERTEX_SHADER, header + defines + "#line 1\n" + vertex, out error);
        if (vs == 0) { error = "vertex stage:\n" + error; return null; }
        uint fs = Compile(Gl.FRAGMENT_SHADER, header + defines + "#line 1\n" + fragment, out error);
        // The vertex shader already exists here and would leak without this delete.
        if (fs == 0) { Gl.glDeleteShader(vs); error = "fragment stage:\n" + error; return null; }
        uint prog = Gl.glCreateProgram();
        Gl.glAttachShader(prog, vs); Gl.glAttachShader(prog, fs);
        // Locations bound here take effect only at the next link, so this must precede
        // glLinkProgram. GL ignores names the shader does not declare.
        for (uint i = 0; i < AttributeNames.Length; i++)
        {
            byte[] name = Encoding.ASCII.GetBytes(AttributeNames[i] + "\0");
            fixed (byte* p = name) Gl.glBindAttribLocation(prog, i, p);
        }
        Gl.glLinkProgram(prog);
        // GL keeps attached shaders alive until their program is deleted, so deleting them now is
        // enough on both the success and the failure path.
        Gl.glDeleteShader(vs); Gl.glDeleteShader(fs);
        int ok;
        Gl.glGetProgramiv(prog, Gl.LINK_STATUS, &ok);
        if (ok == 0)
        {
            error = "link:\n" + ProgramLog(prog);
            Gl.glDeleteProgram(prog);
            return null;
        }
        error = null;
        return new GlProgram { Id = prog, Uniforms = ReadUniforms(prog) };
    }

    private static uint Compile(uint type, string source, out string? error)
    {
        uint sh = Gl.glCreateShader(type);
        byte[] bytes = Encoding.UTF8.GetBytes(source);
        fixed (byte* p = bytes)
        {
            byte* s = p; int len = bytes.Length;
            Gl.glShaderSource(sh, 1, &s, &len);
        }
        Gl.glCompileShader(sh);
        int ok;
        Gl.glGetShaderiv(sh, Gl.COMPILE_STATUS, &ok);
        if (ok != 0) { error = null; return sh; }
        int logLen;
        Gl.glGetShaderiv(sh, Gl.INFO_LOG_LENGTH, &logLen);
        // The reported length counts the closing zero and is 0 without a log. At least one byte is
        // allocated because fixed yields a null pointer for an empty array; the next call then
        // sets logLen to the characters written.
        var log = new byte[Math.Max(1, logLen)];
        fixed (byte* l = log) Gl.glGetShaderInfoLog(sh, log.Length, &logLen, l);
        error = Encoding.UTF8.GetString(log, 0, Math.Max(0, logLen)).TrimEnd('\0', '\n');
        Gl.glDeleteShader(sh);
        return 0;
    }

    private static string ProgramLog(uint prog)
    {
        int logLen;
        Gl.glGetProgramiv(prog, Gl.INFO_LOG_LENGTH, &logLen);
        var log = new byte[Math.Max(1, logLen)];
        fixed (byte* l = log) Gl.glGetProgramInfoLog(prog, log.Length, &logLen, l);
        return Encoding.UTF8.GetString(log, 0, Math.Max(0, logLen)).TrimEnd('\0', '\n');
    }

    private static GlUniform[] ReadUniforms(uint prog)
    {
        int n;
        Gl.glGetProgramiv(prog, Gl.ACTIVE_UNIFORMS, &n);
        var list = new List<GlUniform>(n);
        var buf = new byte[256];
        int unit = 0;
        // glUniform1i acts on the program in use, so the sampler units below need this one bound.
        Gl.glUseProgram(prog);
        for (uint i = 0; i < n; i++)
        {
            int len, size; uint type;
            fixed (byte* b = buf) Gl.glGetActiveUniform(prog, i, buf.Length, &len, &size, &type, b);
            string name = Encoding.ASCII.GetString(buf, 0, len);
            int loc;
            fixed (byte* b = buf) loc = Gl.glGetUniformLocation(prog, b);
            // Active uniforms without a location of their own, such as members of uniform blocks,
            // cannot be set one by one.
            if (loc < 0) continue;
            int bracket = name.IndexOf('[');
            // GL reports an array as "_Values[0]"; cutting the bracket gives the property id of
            // "_Values". The location was looked up above with the full name.
            if (bracket >= 0) name = name[..bracket];
            var u = new GlUniform { Location = loc, Property = Shader.PropertyToID(name), Count = size, Type = type, Unit = -1, Default = DefaultFor(name) };
            // Units count up from 0 over the 2D samplers only. The program remembers the value, so
            // it is set just once.
            if (type == Gl.SAMPLER_2D) { u.Unit = unit++; Gl.glUniform1i(loc, u.Unit); }
            list.Add(u);
        }
        Gl.glUseProgram(0);
        return list.ToArray();
    }

    // Unset colours read white and unset scales read one, so a bare material still shows its texture.
    private static Vector4 DefaultFor(string name) =>
        name.Contains("Color", StringComparison.Ordinal) || name.Contains("Tint", StringComparison.Ordinal) ? Vector4.One : Vector4.Zero;
}
