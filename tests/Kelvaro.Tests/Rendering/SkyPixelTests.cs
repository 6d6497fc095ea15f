/*
 * Points a camera at a test sky from several angles and samples a grid of pixels over the window.
 * For each sample the view direction is worked out from the camera matrices, and its height
 * decides what the pixel should be: haze below the line, something else well above it. The clear
 * colour must not show anywhere.
 */
using System.Numerics;
using Corvane;
using Corvane.Rendering;
using Corvane.Tests.Rendering;
using Xunit;

namespace Kelvaro.Tests.Rendering;

/// <summary>The sky drawn in two parts (the full sky above the haze line, a plain fill below it) leaves no hole and no seam.</summary>
[Trait("Category", "Window")]
public class SkyPixelTests
{
    private static readonly Color Haze = new(0.9f, 0.5f, 0.2f), Horizon = new(0.7f, 0.84f, 0.95f);

    [Theory]
    [InlineData(10f, 0f, true)]
    [InlineData(-20f, 35f, true)]
    [InlineData(5f, 80f, false)]
    [InlineData(-30f, -120f, false)]
    [InlineData(-89f, 0f, true)]     // straight down: haze everywhere
    [InlineData(89f, 10f, false)]    // straight up: sky everywhere
    public void Below_the_haze_line_the_sky_is_its_haze_colour_and_nowhere_the_clear_colour(float pitch, float roll, bool fog)
    {
        using var host = new WindowTestHost();
        var cam = Runtime.Build(() =>
        {
            RenderSettings.Fog = fog;
            RenderSettings.FogColor = Haze;
            RenderSettings.FogDensity = 0.001f;
            var sky = new Material(Shader.Find("Kelvaro/Sky")) { Name = "Test sky" };
            sky.SetColor("_SkyTop", new Color(0.1f, 0.2f, 0.9f));
            sky.SetColor("_SkyHorizon", Horizon);
            sky.SetColor("_Tint", Color.White);
            RenderSettings.Skybox = sky;
            var obj = new SceneObject("Main Camera") { Tag = Tags.MainCamera };
            var c = obj.AddComponent<Camera>();
            c.ClearFlags = CameraClearFlags.Skybox;
            // Magenta appears in none of the sky's colours, so a magenta pixel means that nothing
            // was drawn there.
            c.BackgroundColor = new Color(1f, 0f, 1f);
            obj.Transform.Position = new Vector3(0f, 2f, 0f);
            // A positive x rotation tips the camera down, so the sign is turned round to let a
            // positive pitch in the test data mean looking up.
            obj.Transform.Rotation = Maths.Euler(-pitch, 30f, roll);
            return c;
        });
        host.Step(3);

        // Vectors are rows here, so view comes before projection; the inverse leads from clip
        // space back to the world.
        Matrix4x4.Invert(cam.ViewMatrix * cam.ProjectionMatrix, out var inv);
        // With fog the haze takes the fog colour and starts at the horizon. Without it the haze is
        // the horizon colour and starts slightly lower, at dir.y = -0.05.
        var haze = fog ? Haze : Horizon;
        float start = fog ? 0f : -0.05f;
        int hazed = 0, sky = 0;
        for (int i = 0; i <= 12; i++)
        for (int j = 0; j <= 8; j++)
        {
            // The 13 by 9 grid stays within 0.98 of the centre, just inside the window's edges; i
            // = 6, j = 4 is the exact middle.
            var ndc = new Vector2(-0.98f + 1.96f * i / 12f, -0.98f + 1.96f * j / 8f);
            var far = Vector4.Transform(new Vector4(ndc, 1f, 1f), inv);
            var dir = Vector3.Normalize(new Vector3(far.X, far.Y, far.Z) / far.W - cam.Transform.Position);
            // Clip space has y pointing up while pixel rows count down, so y is flipped: 0.98
            // lands at 1% of the height.
            var px = host.Pixel((int)((ndc.X * 0.5f + 0.5f) * WindowTestHost.Width), (int)((0.5f - ndc.Y * 0.5f) * WindowTestHost.Height));
            Assert.False(px.R > 240 && px.G < 20 && px.B > 240, $"a hole in the sky at {ndc} (dir.y {dir.Y:F3})");
            // Directions between this limit and 0.3 are tested only for holes, since there the sky
            // blends towards the horizon colour and could match either way.
            if (dir.Y < start - 0.02f)
            {
                hazed++;
                Assert.True(Near(px, haze), $"below the haze line at {ndc} (dir.y {dir.Y:F3}) the sky is {px}, not its haze {haze}");
            }
            else if (dir.Y > 0.3f)
            {
                sky++;
                Assert.False(Near(px, haze), $"well above the horizon at {ndc} (dir.y {dir.Y:F3}) the sky shows only haze");
            }
        }
        // Guards against a view whose samples all fall in the untested band, which would pass
        // without checking any colour.
        Assert.True(hazed + sky > 0, "the view should hold sky or haze");
    }

    /// <summary>
    /// Allows 6 of 255 per channel for rounding and slight shading.
    /// </summary>
    private static bool Near((int R, int G, int B) px, Color c) =>
        Math.Abs(px.R - c.R * 255f) <= 6f && Math.Abs(px.G - c.G * 255f) <= 6f && Math.Abs(px.B - c.B * 255f) <= 6f;
}
