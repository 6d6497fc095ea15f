/*
 * Checks which renderers get drawn, in what order and with what state. The tests build cubes
 * around a default camera at z = -10, step a frame and read the draws that the headless device
 * recorded under a pass's profiling name. Several tests then change one setting and step again, so
 * that the difference between two frames shows what that setting does. Others go through a probe
 * pass, immediate draws or LOD groups to reach the same recorded list.
 */
using System.Numerics;
using Corvane.Backends.Headless;
using Corvane.Rendering;
using Xunit;

namespace Corvane.Tests.Rendering;

public class DrawRenderersTests
{
    [Fact]
    public void Culling_keeps_what_the_camera_can_see_on_its_layers()
    {
        using var host = new HeadlessHost();
        var cam = host.Build(() =>
        {
            var c = RenderTestScene.AddCamera();
            var m = RenderTestScene.Opaque;
            // This cube passes each test, and each of the others fails for a single reason: its
            // layer, its position, a disabled renderer or an inactive object.
            RenderTestScene.AddCube("seen", new(0, 0, 0), m);
            RenderTestScene.AddCube("other layer", new(1, 0, 0), m, layer: 9);
            RenderTestScene.AddCube("behind", new(0, 0, -20), m);
            RenderTestScene.AddCube("off to the side", new(80, 0, 0), m);
            RenderTestScene.AddCube("disabled", new(-1, 0, 0), m).Enabled = false;
            var inactive = RenderTestScene.AddCube("inactive", new(0, 1, 0), m);
            inactive.SceneObject.SetActive(false);
            return c;
        });
        // Clears bit 9 and leaves the other bits set, so only the cube on layer 9 is masked out.
        cam.CullingMask = ~(1 << 9);
        host.Step();
        Assert.Equal(["seen"], RenderTestScene.DrawnIn("DrawOpaqueObjects"));

        // With the mask opened, only the layer 9 cube joins. The rest stay out, as their reasons
        // have nothing to do with layers.
        cam.CullingMask = Layers.Everything;
        host.Step();
        Assert.Equal(["seen", "other layer"], RenderTestScene.DrawnIn("DrawOpaqueObjects"));
    }

    [Fact]
    public void A_layer_cull_distance_leaves_out_that_layers_renderers_whose_bounds_lie_beyond_it()
    {
        using var host = new HeadlessHost();
        var cam = host.Build(() =>
        {
            var c = RenderTestScene.AddCamera();   // at z = -10, looking along +z
            var m = RenderTestScene.Opaque;
            RenderTestScene.AddCube("near detail", new(0, 0, 5), m, layer: 9);
            // It is 50 from the camera and so beyond the limit of 25 set below. "far other" has
            // the same depth but sits on another layer, which has no limit.
            RenderTestScene.AddCube("far detail", new(0, 0, 40), m, layer: 9);
            // Centred 30 away, its near face 20 away: within reach.
            RenderTestScene.AddCube("long detail", new(3, 0, 20), m, layer: 9).Transform.LocalScale = new Vector3(1, 1, 21);
            RenderTestScene.AddCube("far other", new(0, 2, 40), m);
            return c;
        });
        cam.LayerCullDistances[9] = 25f;
        host.Step();
        // Order sorts the names, because this test is about which objects are drawn and not about
        // their sequence.
        Assert.Equal(["far other", "long detail", "near detail"], RenderTestScene.DrawnIn("DrawOpaqueObjects").Order());

        // A distance of 0 means no limit rather than nothing visible, so the far detail cube
        // returns and all four are drawn.
        cam.LayerCullDistances[9] = 0f;
        host.Step();
        Assert.Equal(4, RenderTestScene.DrawnIn("DrawOpaqueObjects").Count());
    }

    [Fact]
    public void Opaque_draws_front_to_back_and_transparent_back_to_front_after_the_sky()
    {
        using var host = new HeadlessHost();
        // The batcher is switched off so that the opaque order checked here depends on distance
        // alone.
        QualitySettings.RenderPipeline.UseSrpBatcher = false;
        host.Build(() =>
        {
            RenderTestScene.AddCamera();
            var o = RenderTestScene.Opaque; var t = RenderTestScene.Transparent;
            // The cubes are added out of order at distances 30, 10 and 20, so creation order
            // cannot produce the expected result.
            RenderTestScene.AddCube("far", new(0, 0, 20), o);
            RenderTestScene.AddCube("near", new(0, 0, 0), o);
            RenderTestScene.AddCube("mid", new(0, 0, 10), o);
            RenderTestScene.AddCube("glass near", new(0, 0, 1), t);
            RenderTestScene.AddCube("glass far", new(0, 0, 15), t);
            return 0;
        });
        host.Step();
        Assert.Equal(["near", "mid", "far"], RenderTestScene.DrawnIn("DrawOpaqueObjects"));
        // Blending needs what lies behind to be there already, so the glass 25 away is drawn
        // before the one 11 away.
        Assert.Equal(["glass far", "glass near"], RenderTestScene.DrawnIn("DrawTransparentObjects"));
    }

    [Fact]
    public void Drawing_by_pass_tag_with_a_state_override_records_stencil_and_depth()
    {
        using var host = new HeadlessHost();
        var skyShader = RenderTestScene.MakeShader("Test/Far", RenderQueue.Transparent, "Unlit");
        // The pass name doubles as the name under which the device lists its draws, and the
        // asserts below look it up.
        var pass = new ProbePass("skybox3d", InjectionPoint.AfterRenderingOpaques)
        {
            OnExecute = (ctx, data) =>
            {
                var ds = new DrawingSettings(ShaderTagId.Unlit, SortingCriteria.CommonTransparent);
                ds.SetShaderPassName(1, ShaderTagId.ForwardLit);
                // Queue range and layer must both match. "not in the mask" fails on its layer and
                // "opaque" on its queue, which leaves "island" alone.
                var fs = new FilteringSettings(RenderQueueRange.Transparent, 1 << 12);
                // Depth is named in the mask but given no state, so the block's defaults take
                // over: no depth test and no depth writes, as asserted below.
                var block = new RenderStateBlock(RenderStateMask.Depth | RenderStateMask.Stencil) { StencilReference = 0 };
                var st = StencilState.Default;
                st.SetCompareFunction(CompareFunction.Equal);
                block.StencilState = st;
                ctx.DrawRenderers(data.CullResults, ref ds, ref fs, ref block);
            },
        };
        VxpRendererData.Default.AddFeature(new ProbeFeature(pass));
        host.Build(() =>
        {
            RenderTestScene.AddCamera();
            RenderTestScene.AddCube("island", new(0, 0, 5), new Material(skyShader), layer: 12);
            RenderTestScene.AddCube("not in the mask", new(0, 0, 6), new Material(skyShader), layer: 0);
            RenderTestScene.AddCube("opaque", new(0, 0, 7), RenderTestScene.Opaque, layer: 12);
            return 0;
        });
        host.Step();

        var d = Assert.Single(RenderTestScene.Device.DrawsIn("skybox3d"));
        Assert.Equal("island", d.Name);
        var s = d.Draw.State;
        Assert.Equal(CompareFunction.Disabled, s.ZTest);
        Assert.False(s.ZWrite);
        Assert.True(s.Stencil.Enabled);
        Assert.Equal(CompareFunction.Equal, s.Stencil.Compare);
        // The casts give the tuple the byte type of the two masks, so that both sides compare as
        // the same type.
        Assert.Equal((0, (byte)255, (byte)255, StencilOp.Keep), (s.StencilRef, s.Stencil.ReadMask, s.Stencil.WriteMask, s.Stencil.PassOperation));
        // Without the override the pass's own state holds.
        var plain = Assert.Single(RenderTestScene.Device.DrawsIn("DrawTransparentObjects"), e => e.Name == "island");
        Assert.Equal((CompareFunction.LessEqual, true, false), (plain.Draw.State.ZTest, plain.Draw.State.ZWrite, plain.Draw.State.Stencil.Enabled));
    }

    [Fact]
    public void Immediate_draws_join_one_camera_or_every_camera_for_one_frame()
    {
        using var host = new HeadlessHost();
        var mat = RenderTestScene.Opaque;
        var (a, b) = host.Build(() => (RenderTestScene.AddCamera("A", depth: 0), RenderTestScene.AddCamera("B", depth: 1)));
        // Draws are told apart by mesh name, so the cube's geometry is copied into two meshes with
        // names of their own.
        var onlyA = new Mesh("only A"); onlyA.SetVertices(RenderTestScene.Cube.VertexSpan); onlyA.SetTriangles(RenderTestScene.Cube.IndexSpan, 0); onlyA.RecalculateBounds();
        var both = new Mesh("both"); both.SetVertices(RenderTestScene.Cube.VertexSpan); both.SetTriangles(RenderTestScene.Cube.IndexSpan, 0); both.RecalculateBounds();
        // A named local function is used because the same handler has to be removed again later.
        void OnBegin(RenderContext ctx, IReadOnlyList<Camera> cams)
        {
            Graphics.DrawMesh(onlyA, Matrix4x4.Identity, mat, 0, a);
            Graphics.DrawMesh(both, Matrix4x4.Identity, mat, 0);
        }
        VxpPipeline.BeginFrameRendering += OnBegin;
        host.Step();
        var drawn = RenderTestScene.Device.Draws().ConvertAll(e => e.Name);
        Assert.Equal(1, drawn.Count(n => n == "only A"));
        // A draw without a camera appears once for each of the two cameras, while the one given
        // camera A appears once in all.
        Assert.Equal(2, drawn.Count(n => n == "both"));
        VxpPipeline.BeginFrameRendering -= OnBegin;
        // With the handler gone nothing queues the meshes again, so their absence shows that
        // immediate draws do not outlast their frame.
        host.Step();
        Assert.DoesNotContain("both", RenderTestScene.Device.Draws().ConvertAll(e => e.Name));
    }

    [Fact]
    public void Material_is_copied_per_renderer_on_first_use_and_blocks_travel_with_the_draw()
    {
        using var host = new HeadlessHost();
        var shared = RenderTestScene.Opaque;
        var (r1, r2) = host.Build(() => (RenderTestScene.AddCube("one", new(0, 0, 0), shared), RenderTestScene.AddCube("two", new(0, 0, 2), shared)));
        host.Build(() => RenderTestScene.AddCamera());
        // Reading Material gives this renderer a copy of its own, so the red reaches neither the
        // shared material nor the second cube.
        r1.Material!.Color = Color.Red;
        var block = new MaterialPropertyBlock();
        block.SetVector("_KV_CloudData", new Vector4(1, 0, 0, 0.5f));
        r2.SetPropertyBlock(block);
        host.Step();
        Assert.NotSame(shared, r1.SharedMaterial);
        Assert.Same(shared, r2.SharedMaterial);
        Assert.Equal(Color.White, shared.Color);
        var draws = RenderTestScene.Device.DrawsIn("DrawOpaqueObjects");
        Assert.Equal(Color.Red, draws.Single(d => d.Name == "one").Draw.Material.Color);
        // The draw refers to the block object itself, not to one with equal contents.
        Assert.Same(block, draws.Single(d => d.Name == "two").Draw.Block);
    }

    [Fact]
    public void Lod_groups_show_one_level_chosen_by_size_on_screen_and_the_lod_bias()
    {
        using var host = new HeadlessHost();
        var m = RenderTestScene.Opaque;
        var cam = host.Build(() =>
        {
            var c = RenderTestScene.AddCamera(position: new Vector3(0, 0, -10));
            var root = new SceneObject("tree");
            var g = root.AddComponent<LodGroup>();
            var hi = RenderTestScene.AddCube("high", Vector3.Zero, m); hi.Transform.SetParent(root.Transform);
            var lo = RenderTestScene.AddCube("low", Vector3.Zero, m); lo.Transform.SetParent(root.Transform);
            g.Size = 2f;
            // A level is shown while the object's share of the view height is at least its
            // threshold: the high one from 0.1, the low one from 0.02, and below that nothing.
            g.SetLods(new Lod(0.1f, hi), new Lod(0.02f, lo));
            return c;
        });
        // 2 units at 10 units with a 60° view: about 0.17 of the height.
        host.Step();
        Assert.Equal(["high"], RenderTestScene.DrawnIn("DrawOpaqueObjects"));
        cam.Transform.Position = new Vector3(0, 0, -30);          // ≈ 0.058: the low level
        host.Step();
        Assert.Equal(["low"], RenderTestScene.DrawnIn("DrawOpaqueObjects"));
        QualitySettings.LodBias = 2f;                              // counts as ≈ 0.115: detailed again
        host.Step();
        Assert.Equal(["high"], RenderTestScene.DrawnIn("DrawOpaqueObjects"));
        // The two biases multiply: 0.058 × 2 × 0.5 is 0.058 again, which is below 0.1.
        cam.LodBias = 0.5f;                                        // the camera's own share: ≈ 0.058 again
        host.Step();
        Assert.Equal(["low"], RenderTestScene.DrawnIn("DrawOpaqueObjects"));
        cam.LodBias = 1f;
        // The global bias is still 2 here. The share is 2 / 577, about 0.0035, and doubled it is
        // 0.007, still under the last threshold of 0.02.
        cam.Transform.Position = new Vector3(0, 0, -500);         // below the last level: culled
        host.Step();
        Assert.Empty(RenderTestScene.DrawnIn("DrawOpaqueObjects"));
    }
}
