/*
 * Renders the look-development scene and tests sky, sunlight, fog and post-processing by comparing
 * pixels with each other rather than with fixed colours. The fog and grading tests render the same
 * view twice, with the effect on and then off, so a difference can come only from that effect. A
 * host step is needed after each change, because pixels show the last rendered frame.
 */
using System.Numerics;
using Corvane;
using Corvane.Rendering;
using Corvane.Scenes;
using Kelvaro.Content;
using Corvane.Tests.Rendering;
using Xunit;

namespace Kelvaro.Tests.Rendering;

/// <summary>Renders the look-development scene in a real window and checks what reaches the screen.</summary>
[Trait("Category", "Window")]
public class LookDevPixelTests
{
    private static Camera BuildLookDev()
    {
        Runtime.Build(() => { LookDevScene.Build(SceneManager.ActiveScene); return 0; });
        return Camera.Main!;
    }

    /// <summary>
    /// Weighs the channels by how bright they look to the eye (the Rec. 709 weights, which add up
    /// to 1), so the result stays between 0 and 255. Pure green gives about 182, pure blue about
    /// 18.
    /// </summary>
    private static float Luma((int R, int G, int B) c) => 0.2126f * c.R + 0.7152f * c.G + 0.0722f * c.B;
    /// <summary>
    /// Straight-line distance in RGB. The pixel runs from 0 to 255 and the colour from 0 to 1, so
    /// the colour is scaled up first; black to white is about 442.
    /// </summary>
    private static float Distance((int R, int G, int B) a, Color b) =>
        MathF.Sqrt(MathF.Pow(a.R - b.R * 255, 2) + MathF.Pow(a.G - b.G * 255, 2) + MathF.Pow(a.B - b.B * 255, 2));

    [Fact]
    public void The_sky_fills_the_top_and_lit_faces_are_shaded_by_the_sun()
    {
        using var host = new WindowTestHost();
        var cam = BuildLookDev();
        host.Step();

        // Pixel rows count from the top, so y = 8 lies just under the upper edge.
        var sky = host.Pixel(WindowTestHost.Width / 2, 8);
        Assert.True(sky.B > 150 && sky.B > sky.R + 30, $"sky pixel {sky}");

        // Two faces of the box: the one toward +x faces the sun more than the one toward the camera.
        var box = SceneObject.Find("Box")!.Transform;
        // In the box's own space its faces lie at 0.5 from the centre, so these two points are the
        // middles of the +x and -z faces wherever the box stands.
        var toSun = host.PixelAt(cam.WorldToScreenPoint(box.TransformPoint(new Vector3(0.5f, 0, 0))));
        var front = host.PixelAt(cam.WorldToScreenPoint(box.TransformPoint(new Vector3(0, 0, -0.5f))));
        Assert.True(toSun.R > toSun.G && toSun.G > toSun.B && front.R > front.B, $"box faces {toSun} {front} should be orange");
        Assert.True(Luma(toSun) - Luma(front) > 15, $"the sunlit face {toSun} should be brighter than {front}");

        // The sphere's side turned from the sun is darker than its sunlit top.
        var sphere = SceneObject.Find("Sphere")!.Transform.Position;
        var lit = host.PixelAt(cam.WorldToScreenPoint(sphere + new Vector3(0.2f, 0.9f, -0.3f)));
        var shade = host.PixelAt(cam.WorldToScreenPoint(sphere + new Vector3(-0.6f, -0.55f, -0.55f)));
        Assert.True(Luma(lit) - Luma(shade) > 40, $"sphere lit {lit} vs shaded {shade}");
    }

    [Fact]
    public void Distant_things_fade_into_the_fog()
    {
        using var host = new WindowTestHost();
        var cam = BuildLookDev();
        host.Step();
        var near = host.PixelAt(cam.WorldToScreenPoint(SceneObject.Find("Marker 0")!.Transform.Position));
        var far = host.PixelAt(cam.WorldToScreenPoint(SceneObject.Find("Marker 6")!.Transform.Position));
        var fog = RenderSettings.FogColor;
        // The far marker must be closer to the fog colour than the near one by more than 40, so a
        // slight difference in shade is not enough.
        Assert.True(Distance(far, fog) + 40 < Distance(near, fog), $"near {near}, far {far}, fog {fog}");

        // With the fog off, the same marker must move away from the fog colour. That rules out a
        // marker that simply has a colour like the fog.
        RenderSettings.Fog = false;
        host.Step();
        var clear = host.PixelAt(cam.WorldToScreenPoint(SceneObject.Find("Marker 6")!.Transform.Position));
        Assert.True(Distance(clear, fog) > Distance(far, fog) + 40, $"without fog the far marker {clear} keeps its colour");
    }

    [Fact]
    public void The_post_process_volume_grades_the_final_image()
    {
        using var host = new WindowTestHost();
        BuildLookDev();
        var volume = Runtime.FindObjectOfType<Volume>()!;
        host.Step();
        var corner = host.Pixel(4, WindowTestHost.Height - 4);
        var mid = host.Pixel(WindowTestHost.Width / 2, WindowTestHost.Height - 40);
        // Weight 0 takes the volume's effect away while everything else in the scene stays as it
        // was.
        volume.Weight = 0f;
        host.Step();
        var plainCorner = host.Pixel(4, WindowTestHost.Height - 4);
        var plainMid = host.Pixel(WindowTestHost.Width / 2, WindowTestHost.Height - 40);
        // The vignette darkens the corner far more than the middle.
        Assert.True(Luma(plainCorner) - Luma(corner) > 25, $"corner {corner} vs ungraded {plainCorner}");
        // The middle may become brighter or darker under the grade, so its change is taken as an
        // absolute value. The corner must lose at least 10 more than that, which a uniform
        // darkening would not give.
        Assert.True(Luma(plainCorner) - Luma(corner) > Math.Abs(Luma(plainMid) - Luma(mid)) + 10, $"middle {mid} vs {plainMid}");
    }
}
