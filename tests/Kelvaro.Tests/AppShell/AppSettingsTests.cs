/*
 * Exercises the application settings: render scale by screen width, dynamic resolution,
 * command-line scene loads, the loading screen and the choice of main camera. Most tests build a
 * ShellFixture, whose callback adds scenes or templates, and then step its host frame by frame.
 * Loads are spread over frames, so a test steps until a condition holds before it asserts. Results
 * are read from shared state such as MainCamera, SceneManager and QualitySettings, so settings and
 * registrations must be in place before the steps that use them.
 */
using Corvane;
using Corvane.Backends.Headless;
using Corvane.Rendering;
using Corvane.Scenes;
using Xunit;
using static Kelvaro.AppSettings;

namespace Kelvaro.Tests.AppShell;

public class AppSettingsTests
{
    /// <summary>
    /// The expected value is target width over screen width, held between 0.1 and 1. For example
    /// 1280 / 2560 = 0.5 and 1920 / 3840 = 0.5, while 1280 / 1080 = 1.19 is cut to 1.
    /// </summary>
    [Theory]
    [InlineData(RenderRes._720p, 1280, 1.0f)]
    [InlineData(RenderRes._1440p, 1280, 1.0f)]   // 2.0 clamped: never above native
    [InlineData(RenderRes._720p, 25600, 0.1f)]   // 0.05 clamped to the floor
    [InlineData(RenderRes._720p, 2560, 0.5f)]
    [InlineData(RenderRes._720p, 1080, 1.0f)]
    [InlineData(RenderRes._1080p, 3840, 0.5f)]
    [InlineData(RenderRes._Native, 3840, 1.0f)]
    [InlineData((RenderRes)99, 3840, 1.0f)]      // outside the table: the screen's own width
    public void Render_scale_is_the_target_width_over_the_screen_width_clamped(RenderRes res, int screenWidth, float expected) =>
        Assert.Equal(expected, RenderScaleFor(res, screenWidth), 5);

    /// <summary>
    /// Each level ends with the smaller of its own scale (0.45, 0.75, 1) and the cap, 1280 over the
    /// screen width. At 1600 the cap is 0.8, so just the highest level drops; at 3840 it is 0.3333
    /// and all three do.
    /// </summary>
    [Theory]
    [InlineData(3840, 0.33333f, 0.33333f, 0.33333f)]   // the cap lowers every level, "Low" too
    [InlineData(1600, 0.45f, 0.75f, 0.8f)]       // "Low" and "Medium" are already below the cap
    [InlineData(1280, 0.45f, 0.75f, 1f)]         // no cap at the target width: "Low" and "Medium" keep their own smaller scales
    public void Start_up_caps_the_render_scale_of_every_quality_level(int screenWidth, float low, float medium, float high)
    {
        using var host = new HeadlessHost();
        ((Corvane.Backends.Headless.HeadlessRenderDevice)VxpPipeline.Device!).Resize(screenWidth, screenWidth * 9 / 16);
        // The device already has its test size here, because the caps are worked out from the
        // screen width while the managers are created. Resizing after CreateAll would leave the
        // start-up result based on the earlier size.
        Content.GameContent.RegisterAll();
        Corvane.Managers.ManagerRegistry.CreateAll();

        float[] scales = [.. QualitySettings.Levels.Select(l => l.Pipeline.RenderScale)];
        Assert.Equal([low, medium, high], scales, (a, b) => MathF.Abs(a - b) < 1e-4f);
        // Selecting level 0 shows that the active pipeline carries the capped scale too, not only
        // the entry in the level list.
        QualitySettings.SetQualityLevel(0);
        Assert.Equal(low, QualitySettings.RenderPipeline.RenderScale, 4);
    }

    [Fact]
    public void Start_up_sets_the_pipeline_render_scale_from_the_screen_width()
    {
        // No quality level is chosen in this test, so the 0.5 below (1280 / 2560) is the scale of
        // whichever level is active after start-up.
        using var host = new HeadlessHost();
        ((Corvane.Backends.Headless.HeadlessRenderDevice)VxpPipeline.Device!).Resize(2560, 1440);
        Content.GameContent.RegisterAll();
        Corvane.Managers.ManagerRegistry.CreateAll();

        Assert.Equal(0.5f, QualitySettings.RenderPipeline.RenderScale, 5);
        Assert.Same(Instance, Corvane.Managers.ManagerRegistry.Get<AppSettings>());
        var lines = host.Captured.Lines.Select(l => l.Text).ToList();
        // IndexOf returns -1 for a missing line, so the same two numbers prove the order in a
        // debug build and the absence of both lines in a release build.
        int init = lines.IndexOf("AppManager initializing"), scale = lines.IndexOf("Settings render scale to 50% based on _720p");
        if (ShellFixture.DebugLines) Assert.True(init >= 0 && scale > init, string.Join("\n", lines));
        else Assert.True(init < 0 && scale < 0, "debug-only lines were written in a release build");
        Assert.NotNull(ConsoleCanvas);
        // The console canvas has to sit in the kept scene, otherwise a Single load would take it
        // away with the old scene.
        Assert.Equal(SceneManager.KeptScene, ConsoleCanvas!.Scene);
    }

    /// <summary>
    /// Loads the menu and steps two frames so that a main camera exists, then switches dynamic
    /// resolution on with the given bias and rate. The caller owns the returned shell and must
    /// dispose it.
    /// </summary>
    private static (ShellFixture Shell, Camera Cam) DynamicResolutionRun(float axisBias, Framerate rate = Framerate._30)
    {
        var shell = new ShellFixture();
        shell.Host.LoadScene(Content.MainMenuScene.Path);
        shell.Host.Step(2);
        Instance.variableResolution = true;
        Instance.axisBias = axisBias;
        Instance.targetFramerate = rate;
        return (shell, MainCamera!);
    }

    [Fact]
    public void Dynamic_scale_stays_full_within_budget_and_falls_a_tenth_a_frame_to_min_scale_over_it()
    {
        var (shell, cam) = DynamicResolutionRun(0.5f);
        using var _ = shell;
        shell.Host.Step(5, dt: 1f / 60f);            // 16.7 ms against a 33.3 ms budget
        Assert.True(cam.AllowDynamicResolution);
        Assert.Equal(1f, Instance.CurrentDynamicScale);

        var seen = new List<float>();
        // Each 50 ms frame is over the 33.3 ms budget and takes off 0.1, so five frames go from 1
        // to 0.5 and the last three show that the minimum holds. Rounding removes the float error
        // that repeated subtraction builds up.
        for (int i = 0; i < 8; i++) { shell.Host.Step(1, dt: 0.05f); seen.Add(Instance.CurrentDynamicScale); }
        Assert.Equal(new[] { 0.9f, 0.8f, 0.7f, 0.6f, 0.5f, 0.5f, 0.5f, 0.5f }, seen.Select(s => MathF.Round(s, 4)));
        // With a bias of 0.5 neither axis is favoured: width and height both take the full
        // reduction.
        Assert.Equal(0.5f, DynamicResolution.WidthScaleFactor, 4);
        Assert.Equal(0.5f, DynamicResolution.HeightScaleFactor, 4);

        shell.Host.Step(1, dt: 1f / 60f);            // back within budget: climbs again
        Assert.Equal(0.6f, Instance.CurrentDynamicScale, 4);

        Instance.variableResolution = false;
        // The camera's flag is updated by the per-frame code, so a frame must run before the
        // switched-off setting shows on it.
        shell.Host.Step();
        Assert.False(cam.AllowDynamicResolution);
    }

    /// <summary>
    /// Three frames over budget bring the scale to 0.7, a reduction of 0.3. At bias 0.25 the width
    /// takes all of it, 1 - 0.3 = 0.7, and the height half of it, 1 - 0.15 = 0.85. At either end of
    /// the range one axis stays at 1.
    /// </summary>
    [Theory]
    [InlineData(0f, 0.7f, 1f)]      // only the width scales
    [InlineData(1f, 1f, 0.7f)]      // only the height scales
    [InlineData(0.25f, 0.7f, 0.85f)]
    public void Axis_bias_shares_the_scale_between_width_and_height(float bias, float width, float height)
    {
        var (shell, _) = DynamicResolutionRun(bias, Framerate._120);
        using var __ = shell;
        shell.Host.Step(3, dt: 1f / 60f);            // 16.7 ms is over the 8.3 ms budget
        Assert.Equal(width, DynamicResolution.WidthScaleFactor, 4);
        Assert.Equal(height, DynamicResolution.HeightScaleFactor, 4);
    }

    [Fact]
    public void A_framerate_outside_the_table_holds_the_scale()
    {
        var (shell, _) = DynamicResolutionRun(0.5f, (Framerate)7);
        using var __ = shell;
        // Half-second frames would be far over budget at 30 or 120 frames a second, so a scale
        // still at 1 shows that a rate without a budget changes nothing.
        shell.Host.Step(5, dt: 0.5f);
        Assert.Equal(1f, Instance.CurrentDynamicScale);
    }

    [Fact]
    public void Frames_of_the_menu_with_the_console_closed_allocate_nothing()
    {
        var (shell, _) = DynamicResolutionRun(0.5f);
        using var __ = shell;
        // These warm-up frames let one-time allocations happen before the counter is read. They
        // also bring the dynamic scale down to its minimum, so the measured frames run in a steady
        // state. The counter covers this thread alone, so work on other threads would not show.
        shell.Host.Step(30, dt: 0.05f);
        long before = GC.GetAllocatedBytesForCurrentThread();
        shell.Host.Step(120, dt: 0.05f);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void Load_level_with_a_path_after_a_colon_loads_that_level()
    {
        using var shell = new ShellFixture(() => ShellFixture.AddCameraScene(ConstantData.GetLevelName(0), "Level Camera"));
        // The option is picked out from among other arguments: the program name before it and the
        // frame count after it must neither be taken for a path nor stop the search.
        Instance.CmdArgs(["Kelvaro.dll", "-loadlevel:scenes/_levels/level_" + "Island", "--frames", "300"]);
        Assert.True(shell.StepUntilShown("scenes/_levels/level_Island"));
    }

    [Fact]
    public void Benchmark_flythrough_loads_the_flythrough_scene()
    {
        using var shell = new ShellFixture(() => ShellFixture.AddCameraScene(BenchmarkFlythroughScene, "Fly Camera"));
        // The text after the colon has no effect here; the scene comes from the
        // BenchmarkFlythroughScene constant.
        Instance.CmdArgs(["-benchmarkFlythrough:ignored"]);
        Assert.True(shell.StepUntilShown(BenchmarkFlythroughScene));
    }

    [Theory]
    [InlineData("loadlevel:scenes/dev/lookdev")]   // no leading dash: not an option
    [InlineData("-benchmark")]
    [InlineData("")]
    [InlineData("--loadlevel:scenes/dev/lookdev")]
    public void Other_arguments_are_ignored(string arg)
    {
        using var shell = new ShellFixture();
        Instance.CmdArgs([arg]);
        // A load begins over later frames, so the test gives it 60 frames to appear before
        // concluding that none was requested.
        shell.Host.Step(60);
        Assert.Null(SceneObject.Find("Loading Screen"));
        Assert.DoesNotContain(shell.Host.Captured.Lines, l => l.Level == LogLevel.Error);
    }

    [Theory]
    [InlineData("-loadlevel", "-loadlevel needs a scene path")]
    [InlineData("-loadlevel:", "-loadlevel needs a scene path")]
    [InlineData("-loadlevel:scenes/nowhere", "Scene 'scenes/nowhere' is not in the build list")]
    public void A_bad_load_level_is_logged_and_start_up_goes_on_to_the_menu(string arg, string error)
    {
        using var shell = new ShellFixture();
        Instance.CmdArgs([arg]);
        // Start-up loads build index 0, the menu, whatever the arguments were. The refused option
        // must neither throw nor hold this load back.
        SceneManager.LoadSceneAsync(0, LoadMode.Single);
        Assert.True(shell.StepUntilShown(Content.MainMenuScene.Path));
        // The extra frames would expose a late load that replaced the menu after it was first
        // shown.
        shell.Host.Step(60);
        Assert.Equal(Content.MainMenuScene.Path, SceneManager.ActiveScene.Path);
        Assert.True(shell.Host.Captured.Has(LogLevel.Error, error));
    }

    [Fact]
    public void Start_up_with_load_level_shows_the_menu_then_the_level_behind_the_loading_screen()
    {
        using var shell = new ShellFixture();
        Instance.CmdArgs(["-loadlevel:scenes/dev/lookdev"]);
        SceneManager.LoadSceneAsync(0, LoadMode.Single);   // what the program does next
        Assert.True(shell.Host.StepUntil(() => SceneObject.Find("Loading Screen") != null, 10));
        Assert.True(shell.StepUntilShown(Content.LookDevScene.Path));

        var lines = shell.Host.Captured.Lines.Select(l => l.Text).ToList();
        // The three lines prove the order: the level is requested first, the menu still loads, and
        // the level then replaces it. They are written in debug builds only, so a release build
        // skips this check and relies on the camera asserts below.
        int request = lines.IndexOf("loading scene scenes/dev/lookdev at build index 1");
        int menu = lines.IndexOf("scene scenes/main_menu loaded (Single)");
        int level = lines.IndexOf("scene scenes/dev/lookdev loaded (Single)");
        if (ShellFixture.DebugLines) Assert.True(request >= 0 && menu > request && level > menu, string.Join("\n", lines));
        Assert.Equal("Main Camera", MainCamera!.Name);
        Assert.Equal(Content.LookDevScene.Path, MainCamera.SceneObject.Scene.Path);
    }

    [Fact]
    public void A_load_mode_outside_the_table_is_an_argument_error_and_no_load_starts()
    {
        using var shell = new ShellFixture();
        // A cast lets any integer into the enum, so the mode has to be checked at run time. The
        // exception comes straight from the call, before any frame runs, for the path and the
        // build index overload alike.
        var e = Assert.Throws<ArgumentOutOfRangeException>(() => LoadScene(Content.LookDevScene.Path, (LoadMode)2));
        Assert.Equal("mode", e.ParamName);
        Assert.Throws<ArgumentOutOfRangeException>(() => LoadScene(0, (LoadMode)(-1)));
        shell.Host.Step(30);
        Assert.Null(SceneObject.Find("Loading Screen"));
        // A load behind the loading screen lowers this priority to Low, so Normal is further
        // evidence that none began.
        Assert.Equal(LoadingPriority.Normal, SceneManager.BackgroundLoadingPriority);
        Assert.DoesNotContain(SceneManager.LoadedScenes, s => s.Path == Content.LookDevScene.Path);
    }

    [Fact]
    public void An_unknown_build_index_is_logged_and_nothing_loads()
    {
        using var shell = new ShellFixture();
        // Unlike a bad load mode, a bad index does not throw: it leaves an error in the log and
        // the caller carries on.
        LoadScene(42, LoadMode.Single);
        shell.Host.Step(10);
        Assert.True(shell.Host.Captured.Has(LogLevel.Error, "build index 42"));
        Assert.Null(SceneObject.Find("Loading Screen"));
    }

    [Fact]
    public void An_additive_load_shows_no_loading_screen_and_keeps_the_current_scene()
    {
        using var shell = new ShellFixture(() => SceneManager.AddToBuild("scenes/extra", _ => new SceneObject("Extra")));
        shell.Host.LoadScene(Content.MainMenuScene.Path);
        LoadScene("scenes/extra", LoadMode.Additive);
        // The object built by the extra scene is the sign that its load has finished, so the
        // asserts after it describe the settled state.
        Assert.True(shell.Host.StepUntil(() => SceneObject.Find("Extra") != null, 20));
        Assert.Null(SceneObject.Find("Loading Screen"));
        Assert.Contains(SceneManager.LoadedScenes, s => s.Path == Content.MainMenuScene.Path);
    }

    /// <summary>Records every progress the loader sends, with whether the old scene was still loaded.</summary>
    private sealed class ProgressRecorder : Component
    {
        /// <summary>
        /// Static because the loader builds the recorder from a template and the test holds no
        /// reference to it. Both fields outlive a test, so Seen must be cleared and Old set before
        /// a load begins; SetLoad dereferences Old.
        /// </summary>
        public static readonly List<(float Load, bool OldSceneLoaded, string? Text)> Seen = [];
        public static Scene? Old;
        public void SetLoad(float load) =>
            Seen.Add((load, Old!.IsLoaded, GetComponent<LoadingScreen>()?.loadingText?.Text));
    }

    [Fact]
    public void Progress_starts_at_a_hundredth_of_a_per_cent_stays_at_half_during_the_unload_and_rises_during_the_load()
    {
        using var shell = new ShellFixture(() =>
        {
            // The real loading screen with a recorder beside it; the recorder runs after the screen's own SetLoad.
            Corvane.Assets.Templates.Register("test/loading", () =>
            {
                // The order of components matters: with the recorder added last, the text it reads
                // already shows the progress it was just sent.
                var o = Content.LoadingScreenTemplate.Build();
                o.AddComponent<ProgressRecorder>();
                return o;
            });
        });
        Instance.loadingScreen = "test/loading";
        // Spreading the load over six frames yields values between 0.5 and 1; a load done in one
        // frame would give the rising check little to compare.
        SceneManager.LoadFrames = 6;
        ProgressRecorder.Seen.Clear();
        ProgressRecorder.Old = shell.Host.LoadScene(Content.MainMenuScene.Path);

        LoadScene(Content.LookDevScene.Path, LoadMode.Single);
        Assert.True(shell.Host.StepUntil(() => SceneManager.ActiveScene.Path == Content.LookDevScene.Path, 60));

        var seen = ProgressRecorder.Seen;
        Assert.Equal("0.01% Loading...", seen[0].Text);
        // The unload owns the lower half of the bar and the load the upper half, so the recorded
        // flag decides which range a value must fall in.
        Assert.All(seen.Where(s => s.OldSceneLoaded), s => Assert.InRange(s.Load, 0f, 0.5f));
        var loading = seen.Where(s => !s.OldSceneLoaded).ToList();
        Assert.NotEmpty(loading);
        Assert.All(loading, s => Assert.InRange(s.Load, 0.5f, 1f));
        // Comparing the values with a sorted copy of themselves proves that progress never goes
        // back; equal neighbours are allowed.
        Assert.Equal(loading.Select(s => s.Load).Order(), loading.Select(s => s.Load));
        Assert.Contains(seen, s => s.Text == "80% Loading...");   // 0.5 + 0.3: shown without float noise
    }

    [Fact]
    public void The_loading_screen_lowers_loading_priority_and_is_released_half_a_second_after_the_load()
    {
        using var shell = new ShellFixture();
        shell.Host.LoadScene(Content.MainMenuScene.Path);
        LoadScene(Content.LookDevScene.Path, LoadMode.Single);
        Assert.True(shell.Host.StepUntil(() => SceneObject.Find("Loading Screen") != null, 10));
        Assert.Equal(LoadingPriority.Low, SceneManager.BackgroundLoadingPriority);
        Assert.True(shell.Host.StepUntil(() => SceneManager.ActiveScene.Path == Content.LookDevScene.Path, 60));
        var screen = SceneObject.Find("Loading Screen");
        Assert.NotNull(screen);                                   // survived the load

        // The two step counts bracket the half second: 24 frames make 0.48 s, with the screen
        // still alive, and 27 make 0.54 s, when it must be gone and the priority restored.
        shell.Host.Step(24, dt: 0.02f);                           // 0.48 s
        Assert.True(screen!.IsAlive);
        shell.Host.Step(3, dt: 0.02f);
        Assert.False(screen.IsAlive);
        Assert.Equal(LoadingPriority.Normal, SceneManager.BackgroundLoadingPriority);
    }

    [Fact]
    public void A_surviving_main_camera_wins_over_the_cameras_a_new_scene_brings()
    {
        Camera? kept = null;
        using var shell = new ShellFixture(() =>
        {
            ShellFixture.AddCameraScene("scenes/two_cameras", "New A", "New B");
            // The camera is made inside the fixture's callback so that it exists when start-up
            // looks for a main camera. DoNotDestroy lets it outlive the Single loads below.
            kept = Runtime.Build(() =>
            {
                var o = new SceneObject("Kept Camera") { Tag = Tags.MainCamera };
                o.AddComponent<DoNotDestroy>();
                return o.AddComponent<Camera>();
            });
        });
        Assert.Same(kept, MainCamera);                    // taken at start-up
        shell.Host.LoadScene(Content.MainMenuScene.Path); // the menu's own camera is removed
        shell.Host.Step();
        Assert.Same(kept, MainCamera);
        Assert.Equal(["Kept Camera"], SceneObject.FindAllWithTag(Tags.MainCamera).Select(o => o.Name));

        LoadScene("scenes/two_cameras", LoadMode.Single);
        Assert.True(shell.StepUntilShown("scenes/two_cameras"));
        Assert.Same(kept, MainCamera);
        // Searching by tag shows that both new cameras were removed, not merely passed over as
        // MainCamera.
        Assert.Equal(["Kept Camera"], SceneObject.FindAllWithTag(Tags.MainCamera).Select(o => o.Name));
    }

    [Fact]
    public void When_the_main_camera_died_with_the_old_scene_the_first_new_one_is_adopted_and_the_rest_destroyed()
    {
        using var shell = new ShellFixture(() => ShellFixture.AddCameraScene("scenes/two_cameras", "New A", "New B"));
        shell.Host.LoadScene(Content.MainMenuScene.Path);
        shell.Host.Step();
        // Held on to so that its death can be checked after the load; unlike a camera marked
        // DoNotDestroy, it belongs to the menu scene and goes with it.
        var menuCamera = MainCamera;
        Assert.Equal(Content.MainMenuScene.Path, menuCamera!.SceneObject.Scene.Path);

        LoadScene("scenes/two_cameras", LoadMode.Single);
        Assert.True(shell.StepUntilShown("scenes/two_cameras"));
        Assert.False(menuCamera.IsAlive);
        Assert.Equal("New A", MainCamera!.Name);
        Assert.Equal(["New A"], SceneObject.FindAllWithTag(Tags.MainCamera).Select(o => o.Name));
    }

    /// <summary>
    /// The first case is the four-letter word "null", not a null reference. It suppresses the log
    /// line, but the quit is requested in both cases.
    /// </summary>
    [Theory]
    [InlineData("null", false)]
    [InlineData("Benchmark Not Setup", true)]
    public void Exit_game_quits_and_logs_any_text_but_null(string text, bool logged)
    {
        using var host = new HeadlessHost();
        ExitGame(text);
        Assert.True(Application.QuitRequested);
        Assert.Equal(logged, host.Captured.Has(LogLevel.Error, text));
    }

    [Fact]
    public void Toggle_srp_batcher_sets_the_pipeline_assets_switch()
    {
        using var host = new HeadlessHost();
        // Switching off and then on again makes the test independent of the switch's starting
        // value.
        ToggleSRPBatcher(false);
        Assert.False(QualitySettings.RenderPipeline.UseSrpBatcher);
        ToggleSRPBatcher(true);
        Assert.True(QualitySettings.RenderPipeline.UseSrpBatcher);
    }

    [Fact]
    public void Load_prefab_instantiates_scene_objects_under_the_parent_and_loads_other_assets_plainly()
    {
        using var shell = new ShellFixture(() =>
        {
            Corvane.Assets.Templates.Register("test/thing", () => new SceneObject("Thing"));
            Corvane.Assets.Templates.RegisterAsset("test/words", () => "hello");
        });
        var parent = new SceneObject("Parent");
        var objHandle = new AssetHandle<SceneObject>();
        var textHandle = new AssetHandle<string>();
        // LoadPrefab runs as a routine and delivers through the handle, so Result is read only
        // after both routines are done. The string asset is given no parent, as it has no
        // transform to attach.
        var objRoutine = Instance.StartRoutine(LoadPrefab("test/thing", objHandle, parent.Transform));
        var textRoutine = Instance.StartRoutine(LoadPrefab("test/words", textHandle, null));
        Assert.True(shell.Host.StepUntil(() => objRoutine.IsDone && textRoutine.IsDone, 10));
        Assert.Same(parent.Transform, objHandle.Result!.Transform.Parent);
        Assert.Equal("hello", textHandle.Result);
    }
}
