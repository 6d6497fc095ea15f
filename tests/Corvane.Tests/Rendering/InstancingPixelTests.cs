using System.Numerics;
using Corvane;
using Corvane.Rendering;
using Xunit;

namespace Kelvaro.Tests.Rendering;

/// <summary>Instanced draws in a real window: per-instance placement and colour reach the screen.</summary>
public class InstancingPixelTests
{
    private static readonly Color[] RowColours = [new(1, 0, 0), new(0, 1, 0), new(0, 0, 1)];
    private static readonly Color[] SubmittedColours = [new(1, 1, 0), new(0, 1, 1), new(1, 0, 1)];

    private static Camera FlatCamera()
    {
        var o = new SceneObject("cam");
        o.Transform.Position = new Vector3(0, 0, -8);
        var cam = o.AddComponent<Camera>();
        cam.ClearFlags = CameraClearFlags.SolidColor;
        cam.BackgroundColor = Color.Black;
        return cam;
    }

    /// <summary>A row of three cubes sharing one material, coloured by blocks; below it three cubes drawn with <see cref="Graphics.DrawMeshInstanced"/>.</summary>
    private static (Camera Cam, Material Shared, Vector3[] Top, Matrix4x4[] Bottom) Build(Shader shader)
    {
        var shared = new Material(shader) { Name = "shared", Color = Color.White };
        var top = new[] { new Vector3(-2, 1, 0), new Vector3(0, 1, 0), new Vector3(2, 1, 0) };
        var bottom = new Matrix4x4[3];
        for (int i = 0; i < 3; i++) bottom[i] = Matrix4x4.CreateTranslation(2 - 2 * i, -1.2f, 0);
        var cam = Runtime.Build(() =>
        {
            var c = FlatCamera();
            var mesh = MeshBuilder.Box(Vector3.One);
            for (int i = 0; i < 3; i++)
            {
                var o = new SceneObject($"cube {i}");
                o.Transform.Position = top[i];
                o.AddComponent<MeshFilter>().SharedMesh = mesh;
                var r = o.AddComponent<MeshRenderer>();
                r.SharedMaterial = shared;
                var block = new MaterialPropertyBlock();
                block.SetColor("_Color", RowColours[i]);
                r.SetPropertyBlock(block);
            }
            VxpPipeline.BeginFrameRendering += (_, _) => Graphics.DrawMeshInstanced(mesh, 0, shared, bottom, SubmittedColours, 0);
            return c;
        });
        return (cam, shared, top, bottom);
    }

    [Fact]
    public void Unlit_instances_show_their_own_colour_and_place_and_match_separate_draws()
    {
        using var host = new WindowTestHost();
        var (cam, shared, top, bottom) = Build(Shader.Find("Kelvaro/Unlit")!);
        host.Step(2);
        int instancedDraws = VxpPipeline.DrawCallsLastFrame;

        void AssertColours()
        {
            for (int i = 0; i < 3; i++)
            {
                var want = RowColours[i];
                Assert.Equal(((int)(want.R * 255), (int)(want.G * 255), (int)(want.B * 255)), host.PixelAt(cam.WorldToScreenPoint(top[i])));
                var sub = SubmittedColours[i];
                Assert.Equal(((int)(sub.R * 255), (int)(sub.G * 255), (int)(sub.B * 255)), host.PixelAt(cam.WorldToScreenPoint(bottom[i].Translation)));
            }
            Assert.Equal((0, 0, 0), host.Pixel(4, 4));
        }
        AssertColours();

        // Opting out draws the row one by one: two more draws, the same picture.
        shared.EnableInstancing = false;
        host.Step(2);
        Assert.Equal(instancedDraws + 2, VxpPipeline.DrawCallsLastFrame);
        AssertColours();
        Assert.False(host.Captured.Has(LogLevel.Error, ""), string.Join("\n", host.Captured.Lines));
    }

    [Fact]
    public void Lit_instances_with_sun_shadows_keep_their_hue()
    {
        using var host = new WindowTestHost();
        QualitySettings.RenderPipeline.SupportsShadows = true;
        var (cam, _, top, bottom) = Build(Shader.Find("Kelvaro/Lit")!);
        Runtime.Build(() =>
        {
            var sun = new SceneObject("sun").AddComponent<Light>();
            sun.Transform.Rotation = Maths.Euler(30f, 10f, 0f);
            RenderSettings.Sun = sun;
            return 0;
        });
        host.Step(2);

        Assert.False(host.Captured.Has(LogLevel.Error, ""), string.Join("\n", host.Captured.Lines));
        var red = host.PixelAt(cam.WorldToScreenPoint(top[0]));
        var green = host.PixelAt(cam.WorldToScreenPoint(top[1]));
        var blue = host.PixelAt(cam.WorldToScreenPoint(top[2]));
        var yellow = host.PixelAt(cam.WorldToScreenPoint(bottom[0].Translation));
        Assert.True(red.R > red.G + 60 && red.R > red.B + 60, $"red cube {red}");
        Assert.True(green.G > green.R + 60 && green.G > green.B + 60, $"green cube {green}");
        Assert.True(blue.B > blue.R + 60 && blue.B > blue.G + 60, $"blue cube {blue}");
        Assert.True(yellow.R > yellow.B + 60 && yellow.G > yellow.B + 60, $"yellow cube {yellow}");
    }
}
