/*
 * Exercises how the pipeline groups renderers into instanced draws and how explicit instanced
 * submissions behave, by building scenes on a headless host, stepping frames and reading the draws
 * its device recorded. The helpers make small shaders with an instanced variant, materials, and
 * property blocks that differ in whether they split a group. Recorded draws describe the latest
 * frame, so a test must step before it reads them. An instance count of 0 marks a plain draw, a
 * positive count an instanced one.
 */
using System.Numerics;
using Corvane.Backends.Headless;
using Corvane.Rendering;
using Xunit;

namespace Corvane.Tests.Rendering;

public class InstancingTests
{
    private const string Stage = "//@vertex\nvoid main() { gl_Position = vec4(0.0); }\n//@fragment\nout vec4 c;\nvoid main() { c = vec4(1.0); }\n";
    private static readonly int GlowId = Shader.PropertyToID("_Glow");

    /// <summary>A shader whose one pass has an instanced variant.</summary>
    private static Shader InstancedShader(string name, int queue = RenderQueue.Geometry)
    {
        var s = Shader.Parse($"//@shader {name}\n//@queue {queue}\n//@pass ForwardLit\n//@instancing\n" + Stage, name)!;
        Shader.Register(s);
        return s;
    }

    private static Material Mat(Shader s, string name, Color? color = null) => new(s) { Name = name, Color = color ?? Color.White };

    /// <summary>
    /// Sets nothing but the colour, which grouping can turn into per-instance data, so renderers
    /// with different blocks of this kind may still share a draw.
    /// </summary>
    private static MaterialPropertyBlock ColorBlock(Color c) { var b = new MaterialPropertyBlock(); b.SetColor("_Color", c); return b; }
    /// <summary>
    /// Sets a float that grouping doesn't carry per instance, so a renderer with its own block of
    /// this kind draws apart, while renderers holding one and the same block can still group.
    /// </summary>
    private static MaterialPropertyBlock GlowBlock(float v) { var b = new MaterialPropertyBlock(); b.SetFloat(GlowId, v); return b; }

    /// <summary>
    /// Asks the device again on each read, so take it after a step and keep it in a local when
    /// several checks must look at one list.
    /// </summary>
    private static List<HeadlessRenderDevice.Event> Opaque => RenderTestScene.Device.DrawsIn("DrawOpaqueObjects");

    private static float[] InstanceZ(in HeadlessRenderDevice.Event e)
    {
        var m = RenderTestScene.Device.InstanceMatrices(e);
        var z = new float[m.Length];
        for (int i = 0; i < m.Length; i++) z[i] = m[i].Translation.Z;
        return z;
    }

    /// <summary>
    /// The cubes differ from the basic group in block, mesh, material, opt-out, missing variant or
    /// queue, and the recorded draws show which differences split it. For material A, the far,
    /// near, red and green cubes make the x4 draw, the two holding the shared glow block make x2,
    /// and the glow and sphere cubes draw alone as x0.
    /// </summary>
    [Fact]
    public void Renderers_sharing_mesh_material_and_colour_only_blocks_draw_as_one_instanced_call()
    {
        using var host = new HeadlessHost();
        var shader = InstancedShader("Test/Instanced");
        var a = Mat(shader, "A", new Color(0.2f, 0.4f, 0.6f));
        var b = Mat(shader, "B");
        var optOut = Mat(shader, "opt-out");
        optOut.EnableInstancing = false;
        var glass = Mat(InstancedShader("Test/InstancedGlass", RenderQueue.Transparent), "glass");
        var plain = RenderTestScene.Opaque;
        plain.Name = "plain";
        var shared = GlowBlock(1f);
        var sphere = MeshBuilder.Sphere(0.5f, 8, 6);
        host.Build(() =>
        {
            RenderTestScene.AddCamera();
            RenderTestScene.AddCube("a far", new(0, 0, 9), a);
            RenderTestScene.AddCube("a near", new(0, 0, 1), a);
            RenderTestScene.AddCube("a red", new(1, 0, 3), a).SetPropertyBlock(ColorBlock(Color.Red));
            RenderTestScene.AddCube("a green", new(-1, 0, 5), a).SetPropertyBlock(ColorBlock(Color.Green));
            RenderTestScene.AddCube("a behind", new(0, 0, -30), a);
            RenderTestScene.AddCube("a glow", new(2, 0, 4), a).SetPropertyBlock(GlowBlock(2f));
            RenderTestScene.AddCube("a shared 1", new(-2, 0, 4), a).SetPropertyBlock(shared);
            RenderTestScene.AddCube("a shared 2", new(-2, 1, 4), a).SetPropertyBlock(shared);
            var round = RenderTestScene.AddCube("a sphere", new(0, 2, 4), a);
            round.GetComponent<MeshFilter>()!.SharedMesh = sphere;
            RenderTestScene.AddCube("b 1", new(0, -1, 4), b);
            RenderTestScene.AddCube("b 2", new(0, -2, 4), b);
            RenderTestScene.AddCube("opt-out 1", new(3, 0, 4), optOut);
            RenderTestScene.AddCube("opt-out 2", new(3, 1, 4), optOut);
            RenderTestScene.AddCube("plain 1", new(-3, 0, 4), plain);
            RenderTestScene.AddCube("plain 2", new(-3, 1, 4), plain);
            RenderTestScene.AddCube("glass near", new(0, 3, 2), glass);
            RenderTestScene.AddCube("glass far", new(0, 3, 6), glass);
            return 0;
        });
        host.Step();

        var draws = Opaque;
        var summary = draws.ConvertAll(d => $"{d.Draw.Material.Name} x{d.InstanceCount}");
        summary.Sort(StringComparer.Ordinal);
        Assert.Equal(["A x0", "A x0", "A x2", "A x4", "B x2", "opt-out x0", "opt-out x0", "plain x0", "plain x0"], summary);

        // The culled cube is left out; the group is front to back; blocks that only set the colour give it per instance.
        var group = draws.Single(d => d.InstanceCount == 4);
        Assert.Equal([1f, 3f, 5f, 9f], InstanceZ(group));
        Assert.Null(group.Draw.Block);
        // By distance the cubes are near, red, green, far; the outer two have no block and fall
        // back to the material's colour.
        Assert.Equal([a.Color, Color.Red, Color.Green, a.Color], RenderTestScene.Device.InstanceColors(group).ToArray());
        Assert.Same(shared, draws.Single(d => d.InstanceCount == 2 && d.Draw.Material == a).Draw.Block);
        Assert.Equal("a glow", draws.Single(d => d.Draw.Block != null && d.Draw.Block != shared).Name);
        Assert.Equal("a sphere", draws.Single(d => d.Draw.Mesh == sphere).Name);

        // Blended objects keep their back-to-front order and are never grouped.
        Assert.Equal(["glass far", "glass near"], RenderTestScene.DrawnIn("DrawTransparentObjects"));
        Assert.All(RenderTestScene.Device.DrawsIn("DrawTransparentObjects"), d => Assert.Equal(0, d.InstanceCount));
        Assert.Equal(draws.Count + 2 + 1, VxpPipeline.DrawCallsLastFrame);   // + the final pass
    }

    /// <summary>
    /// Cubes 0, 2 and 4 use one material and 1, 3 and 5 the other, so grouping must collect across
    /// the alternation to reach two draws of three. With cubes 0 and 2 off, cube 4 is alone with
    /// its material, and a group of one falls back to a plain draw with count 0.
    /// </summary>
    [Fact]
    public void Grouping_holds_with_the_batcher_off_and_a_lone_survivor_draws_plainly()
    {
        using var host = new HeadlessHost();
        QualitySettings.RenderPipeline.UseSrpBatcher = false;
        var a = Mat(InstancedShader("Test/Instanced"), "A");
        var b = Mat(InstancedShader("Test/Other"), "B");
        var cubes = host.Build(() =>
        {
            RenderTestScene.AddCamera();
            // Interleaved by distance: front to back alone would alternate materials.
            var list = new List<MeshRenderer>();
            for (int i = 0; i < 6; i++) list.Add(RenderTestScene.AddCube($"cube {i}", new(i - 3, 0, i + 1), i % 2 == 0 ? a : b));
            return list;
        });
        host.Step();
        Assert.Equal([(3, "A"), (3, "B")], Opaque.ConvertAll(d => (d.InstanceCount, d.Draw.Material.Name)).OrderBy(x => x.Name));

        cubes[0].SceneObject.SetActive(false);
        cubes[2].SceneObject.SetActive(false);
        host.Step();
        // The plain draw carries its renderer's name; the group of three carries that of its
        // nearest member, cube 1 at z = 2.
        Assert.Equal([(0, "cube 4"), (3, "cube 1")], Opaque.ConvertAll(d => (d.InstanceCount, d.Name!)).OrderBy(x => x.Item1));
    }

    /// <summary>
    /// Shadows are drawn with a common caster shader, yet the renderer's own material still decides
    /// whether it may be grouped. Five casters give one draw of 5, the submission one of 2, the
    /// opted-out pair two plain draws, and the cube with shadows off none.
    /// </summary>
    [Fact]
    public void Shadow_casters_of_one_mesh_are_one_instanced_draw_unless_their_material_opts_out()
    {
        using var host = new HeadlessHost();
        QualitySettings.RenderPipeline.SupportsShadows = true;
        var shader = InstancedShader("Test/Instanced");
        var a = Mat(shader, "A");
        var optOut = Mat(shader, "opt-out");
        optOut.EnableInstancing = false;
        host.Build(() =>
        {
            RenderTestScene.AddCamera();
            var sun = new SceneObject("sun").AddComponent<Light>();
            sun.Transform.Rotation = Maths.Euler(50f, 20f, 0f);
            RenderSettings.Sun = sun;
            for (int i = 0; i < 5; i++) RenderTestScene.AddCube($"caster {i}", new(i, 0, 4), a);
            RenderTestScene.AddCube("no shadow", new(0, 2, 4), a).CastShadows = false;
            RenderTestScene.AddCube("alone 1", new(0, -2, 4), optOut);
            RenderTestScene.AddCube("alone 2", new(1, -2, 4), optOut);
            return 0;
        });
        var matrices = new[] { Matrix4x4.CreateTranslation(5, 5, 5), Matrix4x4.CreateTranslation(6, 5, 5) };
        // Submitted at frame start because a submission lasts one frame. It stays a draw of its
        // own and doesn't join the renderers' group, even with the same material.
        VxpPipeline.BeginFrameRendering += (_, _) => Graphics.DrawMeshInstanced(RenderTestScene.Cube, 0, a, matrices, null, 0);
        host.Step();

        var shadows = RenderTestScene.Device.DrawsIn("DrawShadows");
        Assert.All(shadows, d => Assert.Equal("Hidden/Vxp/ShadowCaster", d.Draw.Pass.Shader.Name));
        Assert.Equal([0, 0, 2, 5], shadows.ConvertAll(d => d.InstanceCount).Order());
        Assert.Equal(["alone 1", "alone 2"], shadows.Where(d => d.InstanceCount == 0).Select(d => d.Name).Order());
    }

    /// <summary>
    /// One submission names a camera and carries colours, the other is open to both cameras and has
    /// none, which is how the checks tell them apart. The second camera stands at z = 100 with the
    /// instances behind it, so it must draw neither: the first isn't meant for it and the second is
    /// culled.
    /// </summary>
    [Fact]
    public void DrawMeshInstanced_copies_its_values_is_culled_as_a_whole_and_lasts_one_frame()
    {
        using var host = new HeadlessHost();
        var mat = Mat(InstancedShader("Test/Instanced"), "A", Color.Blue);
        var main = host.Build(() => { RenderTestScene.AddCamera("other", new Vector3(0, 0, 100), depth: 1); return RenderTestScene.AddCamera("main"); });
        var matrices = new[] { Matrix4x4.CreateTranslation(-1, 0, 3), Matrix4x4.CreateTranslation(1, 0, 3), Matrix4x4.CreateTranslation(0, 1, 6) };
        var colours = new[] { Color.Red, Color.Green, Color.White };
        Graphics.DrawMeshInstanced(RenderTestScene.Cube, 0, mat, matrices, colours, 0, main);
        Graphics.DrawMeshInstanced(RenderTestScene.Cube, 0, mat, matrices.AsSpan(0, 2), null, 0);     // every camera; "other" looks away
        // Changed after submitting but before rendering: had the call kept a reference to the
        // arrays, the checks below would see (50, 50, 50) and black.
        matrices[0] = Matrix4x4.CreateTranslation(50, 50, 50);
        colours[0] = Color.Black;
        host.Step();

        var draws = Opaque;
        Assert.Equal(2, draws.Count);
        var coloured = draws.Single(d => d.HasInstanceColors);
        Assert.Equal(3, coloured.InstanceCount);
        Assert.Equal(new Vector3(-1, 0, 3), RenderTestScene.Device.InstanceMatrices(coloured)[0].Translation);
        Assert.Equal([Color.Red, Color.Green, Color.White], RenderTestScene.Device.InstanceColors(coloured).ToArray());
        Assert.Equal(2, draws.Single(d => !d.HasInstanceColors).InstanceCount);
        Assert.Equal(2, RenderTestScene.Device.Draws().Count(d => d.InstanceCount > 0));   // "other" drew neither

        host.Step();
        Assert.Empty(Opaque);
    }

    /// <summary>
    /// Three calls with three outcomes. A colour count that differs from the instance count is
    /// logged and the colours are dropped, but both instances are still drawn together. A missing
    /// mesh is logged and nothing is drawn for it. A material without an instanced variant gets a
    /// warning and two plain draws in matrix order.
    /// </summary>
    [Fact]
    public void DrawMeshInstanced_reports_bad_input_and_draws_one_by_one_without_an_instanced_variant()
    {
        using var host = new HeadlessHost();
        var instanced = Mat(InstancedShader("Test/Instanced"), "A");
        var plain = RenderTestScene.Opaque;
        host.Build(() => RenderTestScene.AddCamera());
        var matrices = new[] { Matrix4x4.CreateTranslation(-1, 0, 3), Matrix4x4.CreateTranslation(1, 0, 3) };

        Graphics.DrawMeshInstanced(RenderTestScene.Cube, 0, instanced, matrices, new[] { Color.Red }, 0);
        Graphics.DrawMeshInstanced(null!, 0, instanced, matrices, null, 0);
        Graphics.DrawMeshInstanced(RenderTestScene.Cube, 0, plain, matrices, new[] { Color.Red, Color.Green }, 0);
        host.Step();

        Assert.True(host.Captured.Has(LogLevel.Error, "1 colours for 2 instances"));
        Assert.True(host.Captured.Has(LogLevel.Error, "DrawMeshInstanced: the mesh or material is missing"));
        Assert.True(host.Captured.Has(LogLevel.Warning, "'Test/Opaque' pass 'ForwardLit' has no instanced variant"));
        var draws = Opaque;
        var whole = draws.Single(d => d.InstanceCount > 0);
        Assert.Equal((2, false), (whole.InstanceCount, whole.HasInstanceColors));
        var each = draws.Where(d => d.InstanceCount == 0).ToList();
        Assert.Equal([new Vector3(-1, 0, 3), new Vector3(1, 0, 3)], each.ConvertAll(d => d.Draw.Model.Translation));
    }

    /// <summary>
    /// The 400 cubes split evenly between two materials and 64 instances are submitted on top, so
    /// three draws hold 200 + 200 + 64 = 464 instances. Checking those totals at the end rules out
    /// a zero that came from a frame drawing too little.
    /// </summary>
    [Fact]
    public void Steady_instanced_frames_with_shadows_allocate_nothing()
    {
        using var host = new HeadlessHost();
        QualitySettings.RenderPipeline.SupportsShadows = true;
        var shader = InstancedShader("Test/Instanced");
        var mats = new[] { Mat(shader, "A"), Mat(shader, "B") };
        var blocks = new MaterialPropertyBlock[50];
        for (int i = 0; i < blocks.Length; i++) blocks[i] = ColorBlock(new Color(i / 50f, 0.5f, 0.5f));
        host.Build(() =>
        {
            RenderTestScene.AddCamera();
            RenderSettings.Sun = new SceneObject("sun").AddComponent<Light>();
            RenderSettings.Sun.Transform.Rotation = Maths.Euler(50f, 20f, 0f);
            for (int i = 0; i < 400; i++)
            {
                // Column, row and depth come from the index, with integer division for the row:
                // cube 47 lands at (-3, -4, 7) with the second material and block 47.
                var r = RenderTestScene.AddCube($"cube {i}", new Vector3(i % 20 - 10, i / 20 * 0.5f - 5, 5 + i % 9), mats[i % 2]);
                if (i < blocks.Length) r.SetPropertyBlock(blocks[i]);
            }
            return 0;
        });
        var matrices = new Matrix4x4[64];
        var colours = new Color[64];
        for (int i = 0; i < matrices.Length; i++) { matrices[i] = Matrix4x4.CreateTranslation(i % 8, i / 8, 20); colours[i] = Color.Red; }
        VxpPipeline.BeginFrameRendering += (_, _) => Graphics.DrawMeshInstanced(RenderTestScene.Cube, 0, mats[0], matrices, colours, 0);

        // Warm-up frames, so that first-use allocations such as growing buffers fall before the
        // measurement.
        host.Step(30);
        long before = GC.GetAllocatedBytesForCurrentThread();
        // Calls the pipeline directly, which keeps whatever else a host step does out of the
        // measurement. The counter covers this thread alone.
        for (int i = 0; i < 100; i++) VxpPipeline.RenderFrame();
        long perFrame = (GC.GetAllocatedBytesForCurrentThread() - before) / 100;

        Assert.Equal(0, perFrame);
        Assert.Equal(3, Opaque.Count);
        Assert.Equal(464, Opaque.Sum(d => d.InstanceCount));
    }
}
