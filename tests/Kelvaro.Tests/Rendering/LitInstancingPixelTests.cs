/*
 * Draws a row of coloured cubes as instances with the game's lit shader and a shadow-casting
 * pipeline, then reads one pixel per cube. Shading changes brightness, so only the hue is tested,
 * through gaps of more than 60 between channels.
 */
using Corvane;
using Corvane.Rendering;
using Corvane.Tests.Rendering;
using Xunit;

namespace Kelvaro.Tests.Rendering;

/// <summary>The game's lit shader drawn instanced in a real window, with the sun's shadows.</summary>
[Trait("Category", "Window")]
public class LitInstancingPixelTests
{
    [Fact]
    public void Lit_instances_with_sun_shadows_keep_their_hue()
    {
        using var host = new WindowTestHost();
        QualitySettings.RenderPipeline.SupportsShadows = true;
        var (cam, _, top, bottom) = InstancedRowScene.Build(Shader.Find("Kelvaro/Lit")!);
        // The sun has to be assigned to RenderSettings as well as created, and before the step
        // that renders the frame.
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
        // The bottom entries are matrices, so the position comes from Translation. Yellow is high
        // in both red and green, hence both are compared with blue.
        var yellow = host.PixelAt(cam.WorldToScreenPoint(bottom[0].Translation));
        Assert.True(red.R > red.G + 60 && red.R > red.B + 60, $"red cube {red}");
        Assert.True(green.G > green.R + 60 && green.G > green.B + 60, $"green cube {green}");
        Assert.True(blue.B > blue.R + 60 && blue.B > blue.G + 60, $"blue cube {blue}");
        Assert.True(yellow.R > yellow.B + 60 && yellow.G > yellow.B + 60, $"yellow cube {yellow}");
    }
}
