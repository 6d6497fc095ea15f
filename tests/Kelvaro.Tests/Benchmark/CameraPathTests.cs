/*
 * Checks how benchmark cameras travel along their path and how the LOD stepper changes the quality
 * setting. The path tests begin with the bare step function, go on to a component that moves a
 * dolly frame by frame, and end with cameras that take their pass length from a running benchmark.
 * The stepper tests set the LOD bias first and then build the option through Stepper, because its
 * starting level comes from that bias.
 */
using System.Numerics;
using Corvane;
using Corvane.Backends.Headless;
using Corvane.Cameras;
using Corvane.Rendering;
using Kelvaro.Benchmark;
using Xunit;

namespace Kelvaro.Tests.BenchmarkMode;

public sealed class CameraPathTests
{
    /// <summary>
    /// Feeds each position into the next step, so rounding errors add up as they would in a long
    /// flight.
    /// </summary>
    private static float StepMany(float start, int frames, int times)
    {
        float x = start;
        for (int i = 0; i < times; i++) x = BenchmarkPath.Step(x, frames);
        return x;
    }

    [Fact]
    public void The_step_covers_a_pass_in_its_frames_and_wraps_to_the_start()
    {
        Assert.Equal(0.25f, StepMany(0f, 2000, 500), 3);
        float pass = StepMany(0f, 2000, 2000);
        // Rounding may leave the position just below 1 or just past 0. The distance to the nearer
        // end accepts both.
        Assert.True(MathF.Min(pass, 1f - pass) < 1e-3f, $"after a pass the position is {pass}");
        // 0.9995 + 0.001 = 1.0005 wraps to 0.0005: the overshoot is kept, not cut to 0.
        Assert.Equal(0.0005f, BenchmarkPath.Step(0.9995f, 1000), 4);
    }

    /// <summary>
    /// A dolly on a straight track of two points, starting at the origin.
    /// </summary>
    private static DollyCamera Dolly(string name)
    {
        var path = new SceneObject(name + " Track").AddComponent<CameraPath>();
        path.SetPoints([Vector3.Zero, new Vector3(100f, 0f, 0f)]);
        return new SceneObject(name).AddComponent<DollyCamera>().Also(c => c.Path = path);
    }

    [Fact]
    public void A_path_component_flies_its_dolly_and_leaves_a_plain_camera_alone()
    {
        using var host = new HeadlessHost();
        var dolly = Dolly("Fly");
        var plain = new SceneObject("Still").AddComponent<VirtualCamera>();
        host.Build(() =>
        {
            new SceneObject("Path A").AddComponent<BenchmarkPath>().cam = dolly;
            var b = new SceneObject("Path B").AddComponent<BenchmarkPath>();
            b.cam = plain;
            return b;
        });
        host.Step(500);
        // A quarter of the path in 500 frames means a pass of 2000 frames when the test sets no
        // length.
        Assert.Equal(0.25f, dolly.PathPosition, 3);
        Assert.Equal(Vector3.Zero, plain.Transform.Position);
    }

    [Fact]
    public void Benchmark_cameras_switch_on_and_fly_one_pass_per_run_only_with_a_current_benchmark()
    {
        using var shell = BenchFixtures.Shell();
        var fly = Dolly("Fly");
        // Both cameras are switched off first, so finding them enabled later shows that the
        // component did it.
        fly.Enabled = false;
        var still = new SceneObject("Still").AddComponent<VirtualCamera>();
        still.Enabled = false;
        var idle = shell.Host.Build(() => new SceneObject("Cams").AddComponent<BenchmarkCamera>().Also(c => c.cameras =
        [
            new BenchmarkCamera.BenchmarkCameraSettings { type = BenchmarkCameraType.FlyThrough, camera = fly },
            new BenchmarkCamera.BenchmarkCameraSettings { type = BenchmarkCameraType.Static, camera = still },
        ]));
        shell.Host.Step(10);
        Assert.True(fly.Enabled && still.Enabled);
        // With no benchmark running, the pass length is 0 and the dolly must stay at the start
        // instead of moving by a step derived from zero.
        Assert.Equal(0, idle.FramesPerPass);
        Assert.Equal(0f, fly.PathPosition);

        // With a benchmark running, a camera made in its scene takes the run length.
        BenchFixtures.Runner(BenchFixtures.Config(false, BenchFixtures.Bench("B", 0, 1, 1000)));
        // The benchmark's scene has to be up before the second set of cameras is made in it.
        Assert.True(shell.StepUntilShown(BenchFixtures.Scenes[0]));
        var fly2 = Dolly("Fly 2");
        var cams = shell.Host.Build(() => new SceneObject("Cams 2").AddComponent<BenchmarkCamera>().Also(c => c.cameras =
            [new BenchmarkCamera.BenchmarkCameraSettings { type = BenchmarkCameraType.FlyThrough, camera = fly2 }]));
        shell.Host.Step(250);
        Assert.Equal(1000, cams.FramesPerPass);
        // 250 of 1000 frames is a quarter of the pass.
        Assert.Equal(0.25f, fly2.PathPosition, 3);
    }

    [Fact]
    public void An_unknown_camera_type_is_an_argument_error()
    {
        using var host = new HeadlessHost();
        host.Build(() => new SceneObject("Cams").AddComponent<BenchmarkCamera>().Also(c => c.cameras =
            [new BenchmarkCamera.BenchmarkCameraSettings { type = (BenchmarkCameraType)9 }]));
        // The exception is looked for in the log, as it does not come out of Build to the test.
        Assert.True(host.Captured.Has(LogLevel.Error, "ArgumentOutOfRangeException"));
    }

    /// <summary>
    /// The fraction is dropped, not rounded: 7.9 starts at 7.
    /// </summary>
    [Theory]
    [InlineData(1.5f, 1, "1")]
    [InlineData(0f, 0, "0")]
    [InlineData(7.9f, 7, "7")]
    public void The_lod_stepper_starts_at_the_truncated_bias(float bias, int level, string shown)
    {
        using var host = new HeadlessHost();
        QualitySettings.LodBias = bias;
        var option = Stepper(host);
        Assert.Equal(level, option.CurrentLevel);
        Assert.Equal(shown, option.displayText!.Text);
    }

    [Fact]
    public void The_lod_stepper_stays_within_zero_to_seven_and_applies_every_step()
    {
        using var host = new HeadlessHost();
        QualitySettings.LodBias = 7f;
        var option = Stepper(host);
        option.IncreaseLevel();
        // Already at the upper limit, so the step changes nothing.
        Assert.Equal(7, option.CurrentLevel);
        Assert.Equal(7f, QualitySettings.LodBias);
        // Changes the bias behind the option's back. The next step counts from the option's own
        // level, 7 to 6, and not from 3.5.
        QualitySettings.LodBias = 3.5f;
        option.DecreaseLevel();
        Assert.Equal(6f, QualitySettings.LodBias);
        // Six of the nine steps lead from 6 to 0; the other three must leave it there.
        for (int i = 0; i < 9; i++) option.DecreaseLevel();
        Assert.Equal(0, option.CurrentLevel);
        Assert.Equal(0f, QualitySettings.LodBias);
        Assert.Equal("0", option.displayText!.Text);
    }

    private static MaxLodOption Stepper(HeadlessHost host)
    {
        var option = new SceneObject("LOD").AddComponent<MaxLodOption>();
        // The label is attached before the first step, so that the option has somewhere to write
        // its starting level.
        option.displayText = Corvane.UI.UiFactory.Label(Corvane.UI.UiFactory.Canvas("C").Transform, "", 20f);
        host.Step();
        return option;
    }
}

internal static class AlsoExtension
{
    /// <summary>
    /// Runs the action on the value and hands the same value back, so an object can be made and set
    /// up in one expression.
    /// </summary>
    public static T Also<T>(this T value, Action<T> act) { act(value); return value; }
}
