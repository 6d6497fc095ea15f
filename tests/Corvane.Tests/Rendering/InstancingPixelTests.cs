/*
 * Builds the two-row scene in a window, steps it and reads back the pixels under the projected
 * centres of the cubes. The same check runs twice, first with the upper row grouped and then with
 * instancing switched off on the shared material, so both ways of drawing must give identical
 * colours.
 */
using System.Numerics;
using Corvane;
using Corvane.Rendering;
using Xunit;

namespace Corvane.Tests.Rendering;

/// <summary>Instanced draws in a real window: per-instance placement and colour reach the screen.</summary>
[Trait("Category", "Window")]
public class InstancingPixelTests
{
    private static readonly Color[] RowColours = InstancedRowScene.RowColours, SubmittedColours = InstancedRowScene.SubmittedColours;

    [Fact]
    public void Unlit_instances_show_their_own_colour_and_place_and_match_separate_draws()
    {
        using var host = new WindowTestHost();
        var (cam, shared, top, bottom) = InstancedRowScene.Build(Shader.Find("Vxp/Unlit")!);
        host.Step(2);
        int instancedDraws = VxpPipeline.DrawCallsLastFrame;

        void AssertColours()
        {
            for (int i = 0; i < 3; i++)
            {
                var want = RowColours[i];
                Assert.Equal(((int)(want.R * 255), (int)(want.G * 255), (int)(want.B * 255)), host.PixelAt(cam.WorldToScreenPoint(top[i])));
                var sub = SubmittedColours[i];
                // The lower row is placed right to left, x = 2, 0, -2, so colours must follow the
                // instance index and not the screen order.
                Assert.Equal(((int)(sub.R * 255), (int)(sub.G * 255), (int)(sub.B * 255)), host.PixelAt(cam.WorldToScreenPoint(bottom[i].Translation)));
            }
            Assert.Equal((0, 0, 0), host.Pixel(4, 4));
        }
        AssertColours();

        // Opting out draws the row one by one: two more draws, the same picture.
        shared.EnableInstancing = false;
        host.Step(2);
        // The upper row goes from one draw to three; the lower submission stays a single draw
        // although it uses the same material.
        Assert.Equal(instancedDraws + 2, VxpPipeline.DrawCallsLastFrame);
        AssertColours();
        Assert.False(host.Captured.Has(LogLevel.Error, ""), string.Join("\n", host.Captured.Lines));
    }
}
