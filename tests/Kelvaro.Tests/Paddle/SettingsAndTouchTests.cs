/*
 * Exercises the settings components (light, contrast, quality, zoom) and the components that turn
 * touch, mouse or hover into camera movement. Each test opens its own HeadlessHost, builds scene
 * objects inside host.Build, assigns the public fields the component needs, then steps frames and
 * reads the state back. Components that look something up or subscribe on their first frame need
 * one step before the test acts on them. The touch and hover tests feed input through the pointer
 * held in the static UiSystem.Pointer, through host touches, or through named mouse controls.
 */
using System.Numerics;
using Corvane;
using Corvane.Backends.Headless;
using Corvane.Cameras;
using Corvane.Rendering;
using Corvane.UI;
using Xunit;

namespace Kelvaro.Tests.Paddle;

public class SettingsAndTouchTests
{
    /// <summary>
    /// The value is clamped to 0..1 before it is multiplied by 5: -0.5 becomes 0 and gives 0, 0.5
    /// gives 2.5, and 2 becomes 1 and gives 5.
    /// </summary>
    [Theory]
    [InlineData(-0.5f, 0f)]
    [InlineData(0.5f, 2.5f)]
    [InlineData(2f, 5f)]
    public void The_controlled_light_follows_five_times_the_clamped_value(float value, float intensity)
    {
        using var host = new HeadlessHost();
        var p = host.Build(() => new SceneObject("Pengaturan").AddComponent<Pengaturan>());
        p.controlledLight = new SceneObject("Lampu").AddComponent<Light>();
        // Called with no frame stepped and no slider assigned, so the method has to work from the
        // light alone.
        p.ChangeLightIntensity(value);
        Assert.Equal(intensity, p.controlledLight.Intensity, 4);
    }

    [Fact]
    public void The_settings_subscribe_their_slider_on_the_first_frame_or_name_what_is_missing()
    {
        using var host = new HeadlessHost();
        var canvas = host.Build(() => UiFactory.Canvas("UI"));
        var p = host.Build(() =>
        {
            var s = canvas.SceneObject.AddComponent<Pengaturan>();
            s.controlledLight = new SceneObject("Lampu").AddComponent<Light>();
            s.slider = UiFactory.Slider(canvas.Transform, 0f, 1f, 0f);
            return s;
        });
        // The subscription is made during this step; a slider moved before it would not reach the
        // light. Afterwards 0.8 gives 0.8 × 5 = 4.
        host.Step();
        p.slider!.Value = 0.8f;
        Assert.Equal(4f, p.controlledLight!.Intensity, 4);

        // This component has neither light nor slider, and the expected error names the light.
        host.Build(() => new SceneObject("Broken").AddComponent<Pengaturan>());
        host.Step();
        Assert.Contains((LogLevel.Error, "Please assign the Light component to the controlledLight field in the inspector."), host.Captured.Lines);
    }

    /// <summary>
    /// The mapping is clamp(value) × 200 - 100, so 0.25 gives 50 - 100 = -50, while 3 is first cut
    /// to 1 and gives 100.
    /// </summary>
    [Theory]
    [InlineData(0f, -100f)]
    [InlineData(0.25f, -50f)]
    [InlineData(1f, 100f)]
    [InlineData(3f, 100f)]
    public void Contrast_maps_the_clamped_value_onto_minus_100_to_100(float value, float contrast)
    {
        using var host = new HeadlessHost();
        var profile = new VolumeProfile();
        var grade = profile.Add<ColorAdjustments>();
        var c = host.Build(() =>
        {
            var o = new SceneObject("Volume");
            var v = o.AddComponent<Volume>();
            v.SharedProfile = profile;
            var cs = o.AddComponent<ContrastSlider>();
            cs.postProcessVolume = v;
            return cs;
        });
        host.Step();
        // The first frame finds the adjustments in the volume's shared profile. It must be the
        // same instance and not a copy, because the contrast is read back from grade below.
        Assert.Same(grade, c.colorAdjustments);
        c.ChangeContrast(value);
        Assert.Equal(contrast, grade.Contrast.Value, 3);
    }

    [Fact]
    public void Contrast_changes_are_ignored_without_colour_adjustments()
    {
        using var host = new HeadlessHost();
        var c = host.Build(() =>
        {
            var o = new SceneObject("Volume");
            var v = o.AddComponent<Volume>();
            // An empty profile leaves the lookup with nothing to find, so the field stays null and
            // ChangeContrast has to return without touching it.
            v.SharedProfile = new VolumeProfile();
            var cs = o.AddComponent<ContrastSlider>();
            cs.postProcessVolume = v;
            return cs;
        });
        host.Step();
        c.ChangeContrast(0.5f);
        Assert.Null(c.colorAdjustments);
    }

    [Fact]
    public void The_quality_dropdown_starts_at_the_current_level_and_switches_level_and_pipeline_asset()
    {
        using var host = new HeadlessHost();
        var assets = new[] { new VxpPipelineAsset("a"), new VxpPipelineAsset("b"), new VxpPipelineAsset("c") };
        var s = host.Build(() =>
        {
            var canvas = UiFactory.Canvas("UI");
            var q = canvas.SceneObject.AddComponent<SettingsAnuan>();
            // The assets are indexed by quality level, so entry 2 belongs to level 2.
            q.qualitylevels = assets;
            q.dropdown = UiFactory.Dropdown(canvas.Transform, QualitySettings.Names);
            // The test connects the event itself; the component only supplies the handler.
            q.dropdown.ValueChanged += q.ChangeLevel;
            return q;
        });
        host.Step();
        Assert.Equal(QualitySettings.CurrentLevel, s.dropdown!.Value);
        // Assigning the value raises ValueChanged, which runs ChangeLevel(2) and switches both the
        // level and the pipeline asset.
        s.dropdown.Value = 2;
        Assert.Equal(2, QualitySettings.CurrentLevel);
        Assert.Same(assets[2], QualitySettings.RenderPipeline);
    }

    /// <summary>
    /// The step covers a fraction of 10 × frame time, capped at 1, of the gap between 40 and the
    /// slider's 60. At 60 fps that is 1/6, so 40 + 20/6 = 43.333; at 10 fps it is exactly 1; at 4
    /// fps it would be 2.5, and the cap stops it overshooting 60.
    /// </summary>
    [Theory]
    [InlineData(60f, 43.333f)]
    [InlineData(10f, 60f)]
    [InlineData(4f, 60f)]
    public void Zoom_moves_the_field_of_view_part_of_the_way_by_the_frame_time(float fps, float expected)
    {
        using var host = new HeadlessHost();
        var z = host.Build(() =>
        {
            var canvas = UiFactory.Canvas("UI");
            var zoom = canvas.SceneObject.AddComponent<Zoom>();
            zoom.zoomCamera = new SceneObject("FreeLook").AddComponent<FreeLookCamera>();
            zoom.slaid = UiFactory.Slider(canvas.Transform, 20f, 80f, 60f);
            return zoom;
        });
        z.zoomCamera!.FieldOfView = 40f;
        // This step sets the frame time that the handler reads. The expected 43.333 is the result
        // of one application, so the step must not zoom by itself.
        host.Step(1, 1f / fps);
        z.HandleCameraZoom_FieldOfView();
        Assert.Equal(expected, z.zoomCamera.FieldOfView, 2);
    }

    /// <summary>
    /// Evaluated on each use, so it follows whatever source UiSystem.Pointer holds at that moment;
    /// the cast throws if that is not a manual one.
    /// </summary>
    private static ManualPointerSource Pointer => (ManualPointerSource)UiSystem.Pointer;

    /// <summary>
    /// The clear image fills its parent, so a press at any point of the canvas lands on the
    /// TouchField.
    /// </summary>
    private static TouchField Field(HeadlessHost host) => host.Build(() =>
    {
        var canvas = UiFactory.Canvas("UI");
        var area = UiFactory.Image(canvas.Transform, "Touch area", Color.Clear);
        area.Rect.FillParent();
        return area.SceneObject.AddComponent<TouchField>();
    });

    [Fact]
    public void A_touch_that_presses_and_holds_still_measures_nothing_and_a_move_measures_its_pixels()
    {
        using var host = new HeadlessHost();
        var field = Field(host);
        // Touch positions count y upwards while the pointer counts it downwards, so the same spot
        // on a 720 high screen is 720 - 200 = 520 for the touch.
        var yUp = new Vector2(300, 720 - 200);
        Pointer.Position = new Vector2(300, 200);
        Pointer.Pressed = true;
        host.Touch(0, yUp);
        host.Step();
        Assert.True(field.Pressed);
        // A second frame with the finger still: the distance is measured from the press position,
        // not from the origin, so it is zero.
        host.Step();
        Assert.Equal(Vector2.Zero, field.TouchDist);
        host.Touch(0, yUp + new Vector2(5, 0));
        host.Step();
        Assert.Equal(new Vector2(5, 0), field.TouchDist);
        // The distance belongs to one frame. With no new movement it falls back to zero instead of
        // keeping the last (5, 0).
        host.Step();
        Assert.Equal(Vector2.Zero, field.TouchDist);

        Pointer.Pressed = false;
        host.EndTouch(0);
        host.Step();
        host.Step();
        Assert.False(field.Pressed);
        Assert.Equal(Vector2.Zero, field.TouchDist);
    }

    [Fact]
    public void Without_a_touch_the_mouse_is_read_with_y_counted_upwards_like_pointer_events()
    {
        using var host = new HeadlessHost();
        var field = Field(host);
        Pointer.Position = new Vector2(300, 200);
        Pointer.Pressed = true;
        host.SetControl("<Mouse>/position/x", 300);
        host.SetControl("<Mouse>/position/y", 200);
        // No host touch is registered, so the mouse position is the source. These frames take in
        // the press and the starting position before the mouse moves.
        host.Step(2);
        host.SetControl("<Mouse>/position/x", 290);
        host.SetControl("<Mouse>/position/y", 180);
        host.Step();
        // x goes from 300 to 290, which is -10. The control's y falls from 200 to 180, which is
        // upwards on the screen and therefore counts as +20.
        Assert.Equal(new Vector2(-10, 20), field.TouchDist);
    }

    /// <summary>
    /// At 1/60 s the rows give 5 × 400 / 60 = 33.333 for the horizontal axis and 15 × 2 / 60 = 0.5
    /// for the vertical one, and 400 is 200 times 2.
    /// </summary>
    [Theory]
    [InlineData(5f, 0f, 33.333f, 0f)]
    [InlineData(0f, 15f, 0f, 0.5f)]
    public void Cinetouch_turns_the_drag_into_orbit_with_200_times_more_on_the_horizontal_axis(float dx, float dy, float xGrowth, float yGrowth)
    {
        using var host = new HeadlessHost();
        var c = host.Build(() =>
        {
            var o = new SceneObject("Cinetouch");
            var touch = o.AddComponent<TouchField>();
            touch.Enabled = false; // the drag is set by the test
            var cine = o.AddComponent<Cinetouch>();
            cine.touchField = touch;
            cine.cineCam = new SceneObject("FreeLook").AddComponent<FreeLookCamera>();
            return cine;
        });
        c.cineCam!.YAxis.Value = 0f;
        float x0 = c.cineCam.XAxis.Value, y0 = c.cineCam.YAxis.Value;
        c.touchField!.TouchDist = new Vector2(dx, dy);
        host.Step(1, 1f / 60f);
        Assert.Equal(xGrowth, c.cineCam.XAxis.Value - x0, 2);
        Assert.Equal(yGrowth, c.cineCam.YAxis.Value - y0, 3);
    }

    [Fact]
    public void Hovering_a_control_switches_the_camera_input_off_until_the_pointer_leaves()
    {
        using var host = new HeadlessHost();
        var h = host.Build(() =>
        {
            var canvas = UiFactory.Canvas("UI");
            var button = UiFactory.Button(canvas.Transform, "Kamera 1");
            var hover = button.SceneObject.AddComponent<UIHoverHandler>();
            hover.cikam = new SceneObject("FreeLook").AddComponent<CameraInputProvider>();
            return hover;
        });
        // The point (10, 10) lies outside the button and (640, 360) lies on it, so moving between
        // them produces the enter and the leave.
        Pointer.Position = new Vector2(10, 10);
        host.Step();
        Assert.True(h.cikam!.Enabled);
        Pointer.Position = new Vector2(640, 360);
        host.Step();
        Assert.True(h.isPointerOverUI);
        Assert.False(h.cikam.Enabled);
        Pointer.Position = new Vector2(10, 10);
        host.Step();
        Assert.False(h.isPointerOverUI);
        Assert.True(h.cikam.Enabled);
    }
}
