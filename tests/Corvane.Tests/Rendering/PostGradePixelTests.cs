/*
 * Renders five coloured boxes in a real window with a grading volume, then compares the pixel at
 * the centre of each with the same grade worked out on the CPU. The test fills a VolumeProfile,
 * builds the scene, steps the host and takes PostProcessing.LastState. Expected turns that state
 * and a swatch into 8-bit levels, which are held against host.PixelAt.
 */
using System.Numerics;
using Corvane;
using Corvane.Rendering;
using Xunit;

namespace Corvane.Tests.Rendering;

/// <summary>The final pass's grade on the real device: the curve it looks up gives what the grade's own arithmetic gives.</summary>
[Trait("Category", "Window")]
public class PostGradePixelTests
{
    private static readonly Color[] Swatches =
    [
        new(0.9f, 0.5f, 0.1f), new(0.2f, 0.7f, 1f), new(1f, 1f, 1f), new(0.05f, 0.3f, 0.6f), new(0.98f, 0.02f, 0.5f),
    ];

    // The grade as the final pass computes it in linear light, from the 8-bit level the camera target holds.
    private static (int, int, int) Expected(Color swatch, PostProcessState s)
    {
        // The factors come from the state the pipeline resolved, not from the sliders, so Expected
        // checks the grading steps and not the conversion from slider to factor.
        var g = s.ColorGrade;
        float[] inC = [swatch.R, swatch.G, swatch.B], filter = [s.ColorFilter.R, s.ColorFilter.G, s.ColorFilter.B];
        var c = new float[3];
        for (int i = 0; i < 3; i++)
        {
            // The camera target holds whole levels, so the input is rounded first: 0.02 is 5.1
            // levels, becomes 5 and goes on as about 0.0196.
            float level = MathF.Round(inC[i] * 255f) / 255f;
            float lin = MathF.Pow(level, 2.2f) * g.X * filter[i];
            // Values up to 0.8 pass unchanged and higher ones are pressed down: 1.0 is divided by
            // 1 + 0.2 × 0.9 = 1.18 and gives about 0.847.
            if (s.Tonemapping == TonemappingMode.Neutral) lin /= 1f + MathF.Max(0f, lin - 0.8f) * 0.9f;
            if (s.Tonemapping == TonemappingMode.Aces) { float x = lin * 0.8f; lin = Math.Clamp(x * (2.51f * x + 0.03f) / (x * (2.43f * x + 0.59f) + 0.14f), 0f, 1f); }
            // Contrast works on the gamma-encoded value and turns about 0.5: with a factor of
            // 1.06, 0.7 becomes 0.712. The result may leave 0..1 here, as it is clamped only after
            // saturation.
            c[i] = (MathF.Pow(lin, 1f / 2.2f) - 0.5f) * g.Y + 0.5f;
        }
        // Luma needs all three graded channels, so saturation cannot be done inside the loop
        // above. A factor of 0 would give grey and 1 leaves the colour as it is.
        float luma = 0.2126f * c[0] + 0.7152f * c[1] + 0.0722f * c[2];
        int Out(float v) => (int)MathF.Round(Math.Clamp(luma + (v - luma) * g.Z, 0f, 1f) * 255f);
        return (Out(c[0]), Out(c[1]), Out(c[2]));
    }

    [Theory]
    [InlineData(TonemappingMode.Neutral, 0.5f, 6f, 12f, 1f, 0.9f, 0.8f)]
    [InlineData(TonemappingMode.Aces, 0f, -20f, -30f, 1f, 1f, 1f)]
    [InlineData(TonemappingMode.None, -1f, 40f, 60f, 0.7f, 1f, 1f)]
    public void The_graded_picture_matches_the_grade_arithmetic_for_every_channel(TonemappingMode mode, float exposure, float contrast, float saturation, float fr, float fg, float fb)
    {
        using var host = new WindowTestHost();
        var profile = new VolumeProfile();
        var grade = profile.Add<ColorAdjustments>();
        grade.PostExposure.Value = exposure; grade.Contrast.Value = contrast; grade.Saturation.Value = saturation;
        grade.ColorFilter.Value = new Color(fr, fg, fb);
        profile.Add<Tonemapping>().Mode.Value = mode;
        var unlit = Shader.Find("Vxp/Unlit")!;
        Camera? camera = null;
        Runtime.Build(() =>
        {
            var cam = new SceneObject("cam");
            cam.Transform.Position = new Vector3(0, 0, -10);
            var c = camera = cam.AddComponent<Camera>();
            c.ClearFlags = CameraClearFlags.SolidColor;
            c.BackgroundColor = Color.Black;
            for (int i = 0; i < Swatches.Length; i++)
            {
                var o = new SceneObject("swatch " + i);
                // Centres are 2.6 apart and the boxes 2.4 wide, so neighbours leave a gap and a
                // centre pixel shows one swatch alone. The sampling loop below repeats this
                // formula, and the two must stay equal.
                o.Transform.Position = new Vector3(-5.2f + i * 2.6f, 0, 0);
                o.Transform.LocalScale = new Vector3(2.4f, 4f, 0.1f);
                o.AddComponent<MeshFilter>().SharedMesh = MeshBuilder.Box(Vector3.One);
                o.AddComponent<MeshRenderer>().SharedMaterial = new Material(unlit) { Color = Swatches[i] };
            }
            new SceneObject("volume").AddComponent<Volume>().SharedProfile = profile;
            return 0;
        });
        host.Step(2);
        var state = PostProcessing.LastState;
        // Expected is worked out from this same state, so a state that missed the profile could
        // still agree with its own picture. Comparing the mode first ties it to the profile.
        Assert.Equal(mode, state.Tonemapping);
        for (int i = 0; i < Swatches.Length; i++)
        {
            var at = camera!.WorldToScreenPoint(new Vector3(-5.2f + i * 2.6f, 0, 0));
            var (er, eg, eb) = Expected(Swatches[i], state);
            var (r, g, b) = host.PixelAt(at);
            // Two 8-bit levels of difference are allowed per channel, which leaves room for
            // rounding on the way through the curve and the target.
            Assert.True(Math.Abs(r - er) <= 2 && Math.Abs(g - eg) <= 2 && Math.Abs(b - eb) <= 2,
                $"swatch {i}: got ({r}, {g}, {b}), the grade gives ({er}, {eg}, {eb})");
        }
    }
}
