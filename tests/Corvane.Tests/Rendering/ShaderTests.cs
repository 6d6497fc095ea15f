/*
 * Tests the shader text format and the library that finds shaders by name. Parsing is checked on
 * one full shader and on malformed texts, which must give null and a logged reason. Lookup is
 * checked against a temporary assets folder holding a broken and an unreadable file. The library,
 * the global properties and Application.AssetsPath are static state, so the file test puts the
 * path back and resets the library when it ends.
 */
using Corvane.Backends.Headless;
using Corvane.Rendering;
using Xunit;

namespace Corvane.Tests.Rendering;

public class ShaderTests
{
    /// <summary>
    /// Names in square brackets after Blend are material properties, read when the draw state is
    /// resolved, so one shader can blend differently for each material.
    /// </summary>
    private const string Caustics = """
        //@shader Hidden/Kelvaro/Caustics
        //@queue 3000
        //@pass Caustics
        //@state Cull Off; ZWrite Off; Blend [_SrcBlend] [_DstBlend]
        //@keywords _DEBUG
        //@vertex
        #include "vxp.glsl"
        void main() { gl_Position = vec4(0.0); }
        //@fragment
        out vec4 c;
        void main() { c = vec4(1.0); }
        """;

    [Fact]
    public void A_shader_file_gives_named_passes_with_state_keywords_and_material_driven_blending()
    {
        using var host = new HeadlessHost();
        var s = Shader.Parse(Caustics, "test")!;
        Shader.Register(s);
        Assert.Same(s, Shader.Find("Hidden/Kelvaro/Caustics"));
        var pass = Assert.Single(s.Passes);
        Assert.Equal(("Caustics", 3000, CullMode.Off, false), (pass.Tag.Name, s.RenderQueue, pass.State.Cull, pass.State.ZWrite));
        // The text above never declares this uniform, so finding it shows that the stage source
        // holds more than the section's own lines, as its #include asks.
        Assert.Contains("uniform mat4 _ObjectToWorld;", pass.VertexSource);

        var m = new Material(s);
        // Blend factors are kept on the material as floats: 2 resolves to DstColor and 0 to Zero.
        m.SetFloat("_SrcBlend", 2); m.SetFloat("_DstBlend", 0);
        var state = DrawState.Resolve(pass, m, default);
        Assert.Equal((true, BlendFactor.DstColor, BlendFactor.Zero), (state.Blend, state.Src, state.Dst));
        Assert.Equal(0, pass.VariantOf(m));
        // Enabling the pass's only keyword moves the material from variant 0 to variant 1, and
        // DefinesFor(1) gives the matching #define line.
        m.EnableKeyword("_DEBUG");
        Assert.Equal(1, pass.VariantOf(m));
        Assert.Equal("#define _DEBUG\n", pass.DefinesFor(1));
    }

    [Theory]
    [InlineData("//@pass ForwardLit\n//@vertex\nx\n//@fragment\ny\n", "no '//@shader NAME' line")]
    [InlineData("//@shader A\n//@pass P\n//@vertex\nx\n", "needs a vertex and a fragment section")]
    [InlineData("//@shader A\nvoid main() {}\n", "code outside a vertex or fragment section")]
    [InlineData("//@shader A\n//@pass P\n//@state Cull Sideways\n", "unknown state 'Cull Sideways'")]
    [InlineData("//@shader A\n//@instancing\n//@pass P\n", "instancing before any pass")]
    [InlineData("//@shader A\n//@pass P\n//@vertex\n#include \"missing.glsl\"\n", "include \"missing.glsl\" not found")]
    public void A_malformed_shader_is_reported_and_not_made(string text, string why)
    {
        using var host = new HeadlessHost();
        // A bad text gives null and not an exception, so the caller has to check the result; the
        // reason is found only in the log.
        Assert.Null(Shader.Parse(text, "broken.shader"));
        Assert.True(host.Captured.Has(LogLevel.Error, why), string.Join("\n", host.Captured.Lines));
    }

    [Fact]
    public void Property_ids_are_stable_and_globals_reach_every_name()
    {
        using var host = new HeadlessHost();
        int id = Shader.PropertyToID("_NightFade");
        Assert.Equal(id, Shader.PropertyToID("_NightFade"));
        Assert.NotEqual(id, Shader.PropertyToID("_WaterFXMap"));
        Shader.SetGlobalFloat("_NightFade", 0.75f);
        Assert.Equal(0.75f, Shader.GetGlobalFloat("_NightFade"));
        Assert.Null(Shader.Find("No/Such/Shader"));
        // A material given no shader falls back to the error shader, so a failed Shader.Find can
        // be passed straight to the constructor.
        Assert.True(new Material((Shader?)null).Shader.IsErrorShader);
    }

    [Fact]
    public void A_missing_broken_or_unreadable_shader_file_is_named_in_the_error()
    {
        using var host = new HeadlessHost();
        // The path is shared by the whole process, so it is saved here and put back in the finally
        // block even when an assertion fails.
        string saved = Application.AssetsPath;
        string root = Directory.CreateTempSubdirectory("corvane-shaders-").FullName;
        string dir = Path.Combine(root, "shaders");
        Directory.CreateDirectory(dir);
        File.WriteAllText(Path.Combine(dir, "broken.shader"), "//@shader Test/Broken\n//@pass P\n//@state Cull Sideways\n");
        // A link to nowhere: listed among the files, unreadable whatever the rights of the test run.
        string locked = Path.Combine(dir, "locked_away.shader");
        File.CreateSymbolicLink(locked, Path.Combine(root, "nowhere"));
        try
        {
            Application.AssetsPath = root;
            // Must follow the change of path, so that lookups start afresh in the temporary
            // folder.
            Shader.ResetLibrary();
            var m = new Material(Shader.Find("Test/Gone"));
            Assert.True(m.Shader.IsErrorShader);
            Assert.True(host.Captured.Has(LogLevel.Error, $"Shader 'Test/Gone' is missing: it is not built in, and there is no file {Path.Combine(dir, "gone.shader")}"));
            Assert.Null(Shader.Find("Test/Broken"));
            Assert.True(host.Captured.Has(LogLevel.Error, $"Shader 'Test/Broken' is missing: its file {Path.Combine(dir, "broken.shader")} did not load"));
            // A second lookup still gives null but must not log again, which the count on the next
            // line checks.
            Assert.Null(Shader.Find("Test/Broken"));
            Assert.Single(host.Captured.Lines, l => l.Text.StartsWith("Shader 'Test/Broken'", StringComparison.Ordinal)); // once per name
            // The file name is the part after the slash in lower case, with an underscore between
            // words: LockedAway is looked for as locked_away.shader, and Gone as gone.shader.
            Assert.Null(Shader.Find("Test/LockedAway"));
            Assert.True(host.Captured.Has(LogLevel.Error, $"Shader 'Test/LockedAway' is missing: its file {locked} could not be read"));
        }
        finally
        {
            Application.AssetsPath = saved;
            // Drops what was learnt from the temporary folder, including the names already
            // reported missing, before that folder is deleted.
            Shader.ResetLibrary();
            Directory.Delete(root, true);
        }
    }
}
