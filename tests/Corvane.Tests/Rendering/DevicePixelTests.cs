/*
 * Renders small scenes in a real window and reads single pixels back to see what the GPU did.
 * FlatCamera and Quad build views simple enough to predict the colour at a given pixel, and
 * StencilFeature adds two passes that must run in order, one marking and one reading. Each test
 * picks its pixels so that one place shows the effect and another shows the picture without it.
 */
using System.Numerics;
using Corvane;
using Corvane.Rendering;
using Xunit;

namespace Corvane.Tests.Rendering;

/// <summary>Device behaviour that only a real GL context shows: compile errors, stencil.</summary>
[Trait("Category", "Window")]
public class DevicePixelTests
{
    /// <summary>
    /// The black background makes an untouched pixel read (0, 0, 0). From z = -5 the camera looks
    /// along +z at the quads.
    /// </summary>
    private static Camera FlatCamera()
    {
        var o = new SceneObject("cam");
        o.Transform.Position = new Vector3(0, 0, -5);
        var cam = o.AddComponent<Camera>();
        cam.ClearFlags = CameraClearFlags.SolidColor;
        cam.BackgroundColor = Color.Black;
        return cam;
    }

    private static SceneObject Quad(string name, Vector3 pos, Vector3 scale, Material m)
    {
        var o = new SceneObject(name);
        o.Transform.Position = pos;
        o.Transform.LocalScale = scale;
        // The mesh is a unit box, so the scale passed in is its size. Callers use a depth of 0.1
        // to get a nearly flat panel.
        o.AddComponent<MeshFilter>().SharedMesh = MeshBuilder.Box(Vector3.One);
        o.AddComponent<MeshRenderer>().SharedMaterial = m;
        return o;
    }

    [Fact]
    public void A_shader_that_fails_to_compile_logs_the_glsl_error_and_draws_magenta()
    {
        using var host = new WindowTestHost();
        // The directives are well formed, so parsing yields a shader. The fault is in the GLSL,
        // where undeclaredThing is used without a declaration.
        var broken = Shader.Parse("""
            //@shader Test/Broken
            //@pass ForwardLit
            //@vertex
            #include "vxp.glsl"
            in vec3 vertexPosition;
            void main() { gl_Position = _MatrixVP * (_ObjectToWorld * vec4(vertexPosition, 1.0)); }
            //@fragment
            out vec4 fragColor;
            void main() { fragColor = vec4(undeclaredThing, 1.0); }
            """, "broken test shader")!;
        Runtime.Build(() => { FlatCamera(); Quad("broken", Vector3.Zero, new Vector3(2, 2, 0.1f), new Material(broken)); return 0; });
        host.Step(2);
        Assert.True(host.Captured.Has(LogLevel.Error, "Shader 'Test/Broken' pass 'ForwardLit' failed to compile"));
        Assert.True(host.Captured.Has(LogLevel.Error, "undeclaredThing"), "the GLSL log names the fault");
        // The centre lies on the panel and shows the magenta fallback, while the corner pixel
        // checked next lies outside it and keeps the background.
        Assert.Equal((255, 0, 255), host.Pixel(WindowTestHost.Width / 2, WindowTestHost.Height / 2));
        Assert.Equal((0, 0, 0), host.Pixel(5, 5));
    }

    /// <summary>Marks the left half of the view in the stencil, then draws a far object only where the stencil is 0.</summary>
    private sealed class StencilFeature(int maskLayer, int farLayer) : RenderFeature
    {
        /// <summary>
        /// Draws the objects of one layer with a given state override. Both the marking and the
        /// reading pass are instances of it and differ only in layer, state and injection point.
        /// </summary>
        private sealed class Pass : RenderPass
        {
            private readonly int layer;
            private readonly RenderStateBlock block;
            public Pass(int layer, RenderStateBlock block, InjectionPoint at) { this.layer = layer; this.block = block; InjectionPoint = at; }

            public override void Execute(RenderContext context, ref RenderingData data)
            {
                var ds = new DrawingSettings(ShaderTagId.ForwardLit, SortingCriteria.CommonTransparent);
                // Index 1 adds a second tag to the one given in the constructor, so shaders
                // offering either pass are drawn.
                ds.SetShaderPassName(1, ShaderTagId.Unlit);
                // The filter takes a bit mask, not a layer number: layer 20 becomes 1 << 20.
                var fs = new FilteringSettings(RenderQueueRange.All, 1 << layer);
                // A readonly field cannot be passed by ref outside the constructor, so a local is
                // handed over instead.
                var b = block;
                context.DrawRenderers(data.CullResults, ref ds, ref fs, ref b);
            }
        }

        private Pass? _mask, _far;
        public override void Create()
        {
            // Replace writes the reference value, so each pixel the mask covers holds 1
            // afterwards.
            var write = new RenderStateBlock(RenderStateMask.Stencil) { StencilReference = 1 };
            var ws = StencilState.Default; ws.PassOperation = StencilOp.Replace; write.StencilState = ws;
            _mask = new Pass(maskLayer, write, InjectionPoint.AfterRenderingOpaques);
            // Only the Depth flag is given and no depth state is set. The override then replaces
            // the material's own depth test, leaving the stencil to decide alone.
            var read = new RenderStateBlock(RenderStateMask.Stencil | RenderStateMask.Depth) { StencilReference = 0 };
            var rs = StencilState.Default; rs.SetCompareFunction(CompareFunction.Equal); read.StencilState = rs;
            // This pass has to come after the mask pass. If it ran first, no marks would exist and
            // the far object would cover the whole view.
            _far = new Pass(farLayer, read, (InjectionPoint)401);
        }
        public override void AddRenderPasses(VxpRenderer renderer, ref RenderingData data) { renderer.EnqueuePass(_mask!); renderer.EnqueuePass(_far!); }
    }

    [Fact]
    public void Stencil_marks_keep_a_later_pass_off_the_marked_pixels_whatever_their_depth()
    {
        using var host = new WindowTestHost();
        var unlit = Shader.Find("Vxp/Unlit")!;
        var red = new Material(unlit) { Color = new Color(1, 0, 0) };
        var green = new Material(unlit) { Color = new Color(0, 1, 0) };
        const int maskLayer = 20, farLayer = 21;
        VxpRendererData.Default.AddFeature(new StencilFeature(maskLayer, farLayer));
        Runtime.Build(() =>
        {
            var cam = FlatCamera();
            // Limits the camera to the two layers that the passes draw.
            cam.CullingMask = (1 << maskLayer) | (1 << farLayer);
            // Centred at x = -2.5 and 5 wide, the mask spans x from -5 to 0, so its right edge
            // falls on the middle of the view.
            Quad("mask", new Vector3(-2.5f, 0, 0), new Vector3(5, 10, 0.1f), red).Layer = maskLayer;
            // Far behind the mask: without the depth test it would draw over it, but the stencil keeps it off the left half.
            Quad("far", new Vector3(0, 0, 50), new Vector3(200, 200, 0.1f), green).Layer = farLayer;
            return 0;
        });
        host.Step(2);
        // Red on the left shows that the stencil held the far object back, and green on the right
        // shows that it was drawn where no mark exists.
        Assert.Equal((255, 0, 0), host.Pixel(WindowTestHost.Width / 4, WindowTestHost.Height / 2));
        Assert.Equal((0, 255, 0), host.Pixel(WindowTestHost.Width * 3 / 4, WindowTestHost.Height / 2));
    }
    [Fact]
    public void A_transparent_shader_reads_the_copied_picture_and_depth_of_what_lies_behind_it()
    {
        using var host = new WindowTestHost();
        // The shader below samples the depth copy, so the pipeline has to be told to make one
        // before the first frame.
        QualitySettings.RenderPipeline.SupportsCameraDepthTexture = true;
        // Red: the picture behind; green: something nearer than the far plane in the depth copy.
        var look = Shader.Parse("""
            //@shader Test/LookThrough
            //@queue 3000
            //@pass ForwardLit
            //@state ZWrite Off; Blend One Zero
            //@vertex
            #include "vxp.glsl"
            in vec3 vertexPosition;
            void main() { gl_Position = _MatrixVP * (_ObjectToWorld * vec4(vertexPosition, 1.0)); }
            //@fragment
            uniform sampler2D _CameraOpaqueTexture;
            uniform sampler2D _CameraDepthTexture;
            uniform vec4 _CameraTextureParams;
            out vec4 fragColor;
            void main()
            {
                vec2 uv = gl_FragCoord.xy * _CameraTextureParams.xy;
                fragColor = vec4(texture(_CameraOpaqueTexture, uv).r, texture(_CameraDepthTexture, uv).r < 0.9999 ? 1.0 : 0.0, 0.0, 1.0);
            }
            """, "look-through test shader")!;
        var red = new Material(Shader.Find("Vxp/Unlit")!) { Color = new Color(1, 0, 0) };
        // The red panel covers the left half only, and the glass lies nearer to the camera and
        // covers the whole view. Because the glass blends One Zero, each pixel shows just what its
        // shader sampled.
        Runtime.Build(() =>
        {
            FlatCamera();
            Quad("behind", new Vector3(-2.5f, 0, 0), new Vector3(5, 10, 0.1f), red);
            Quad("glass", new Vector3(0, 0, -1), new Vector3(20, 20, 0.1f), new Material(look));
            return 0;
        });
        host.Step(2);
        // The panel is pure red, so the green part can come only from the glass finding a depth
        // below 0.9999 there.
        Assert.Equal((255, 255, 0), host.Pixel(WindowTestHost.Width / 4, WindowTestHost.Height / 2));
        // On the right the colour copy is black and the depth copy still holds its far value, so
        // both channels are 0.
        Assert.Equal((0, 0, 0), host.Pixel(WindowTestHost.Width * 3 / 4, WindowTestHost.Height / 2));
    }
}
