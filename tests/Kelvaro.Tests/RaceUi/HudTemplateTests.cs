/*
 * Checks the race display as its templates build it, before or without a full race: references and
 * initial visibility, the mini-map picture, on-screen keys and the pause overlay. Each test builds
 * objects inside host.Build and then steps the host so that components can react. Time scale, fog,
 * the camera event and the keyboard are reached through static members, so tests that change the
 * first three put them back before they end.
 */
using System.Numerics;
using Corvane;
using Corvane.Backends.Headless;
using Corvane.Input;
using Corvane.Rendering;
using Corvane.UI;
using Kelvaro.Content;
using Kelvaro.UI;
using Xunit;

namespace Kelvaro.Tests.RaceUi;

/// <summary>
/// The touch variant is the one that carries OnScreenKey controls; the other template flag value
/// must yield none.
/// </summary>
public class HudTemplateTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Display_template_sets_every_reference_and_starts_with_only_the_countdown_showing(bool touch)
    {
        using var host = new HeadlessHost();
        var ui = host.Build(() => RaceHudTemplates.BuildHud(touch).GetComponent<RaceUI>()!);
        Assert.All(new object?[] { ui.lapCounter, ui.positionNumber, ui.timeTotal, ui.timeLap, ui.speedText, ui.speedFormatText, ui.map, ui.gameplayUi, ui.raceStat, ui.matchEnd,
            ui.matchEndTitle, ui.notice, ui.noticePanel, ui.GetComponent<RacePauseOverlay>()!.retireButton }, Assert.NotNull);
        Assert.False(ui.noticePanel!.ActiveSelf);
        // The display refers to its marker, dot and row templates by address, so these must match
        // the addresses the templates are known under, or nothing could be loaded from them later.
        Assert.Equal((RaceHudTemplates.Marker, RaceHudTemplates.MapDot, RaceHudTemplates.StatsRow),
            (ui.playerMarker.Address, ui.playerMapMarker.Address, ui.raceStatsPlayer.Address));
        Assert.False(ui.gameplayUi!.ActiveSelf);
        Assert.False(ui.raceStat!.ActiveSelf);
        Assert.False(ui.matchEnd!.ActiveSelf);

        // Rows go in at sibling index place + 1, so two header objects sit above them; the map's
        // picture sits below the dots, which take indexes 1..n.
        Assert.Equal(2, ui.raceStat.Transform.ChildCount);
        Assert.NotNull(ui.map!.Transform.GetChild(0).SceneObject.GetComponent<TargetImage>());
        Assert.Equal(1, ui.map.Transform.ChildCount);

        // The search includes inactive objects because parts of the display start hidden, and the
        // keys are sorted so that layout order does not matter.
        var keys = ui.SceneObject.GetComponentsInChildren<OnScreenKey>(includeInactive: true).Select(k => k.key).Order().ToArray();
        string[] expected = touch ? ["downArrow", "leftArrow", "r", "rightArrow", "upArrow"] : [];
        Assert.Equal(expected, keys);
    }

    [Fact]
    public void Loaded_templates_carry_their_components()
    {
        using var host = new HeadlessHost();
        // The checks run inside the build callback, and the 0 is returned only because Build hands
        // back a value.
        host.Build(() =>
        {
            var marker = RaceHudTemplates.BuildMarker().GetComponent<PlayerMarker>()!;
            Assert.NotNull(marker.placeText); Assert.NotNull(marker.nameText);
            var dot = RaceHudTemplates.BuildMapDot().GetComponent<PlayerMapMarker>()!;
            Assert.NotNull(dot.primary); Assert.NotNull(dot.secondary);
            var row = RaceHudTemplates.BuildStatsRow().GetComponent<RaceStatsPlayer>()!;
            Assert.All(new object?[] { row.place, row.playerName, row.boatType, row.bestLap, row.time }, Assert.NotNull);
            return 0;
        });
    }

    [Fact]
    public void Map_picture_is_taken_at_the_scale_and_origin_of_the_map_dots()
    {
        using var host = new HeadlessHost();
        // A square target gives the camera an aspect ratio of 1, so one scale serves both axes.
        var target = new RenderTexture(256, 256, 24);
        var cam = host.Build(() =>
        {
            var o = new SceneObject("cam");
            o.Transform.Position = new Vector3(0f, 1000f, 0f);
            o.Transform.Rotation = MiniMapCapture.TopDown;
            var c = o.AddComponent<Camera>();
            c.TargetTexture = target;
            // The map scale is 0.0028 per world unit, since 100 units move a dot by 0.28. The
            // picture therefore spans about 357 units, which from a height of 1000 takes a view
            // angle of roughly 20 degrees.
            c.FieldOfView = MiniMapCapture.FieldOfViewFor(1000f);
            return c;
        });
        // A dot for world (x, z) sits at (x · s + 0.5, z · s + 0.5) of the map.
        foreach (var (world, expected) in new[] { (new Vector3(100f, 0f, -50f), new Vector2(0.78f, 0.36f)), (new Vector3(-178.5714f, 0f, 178.5714f), new Vector2(0f, 1f)) })
        {
            // The first point tests scale and axis direction: 100 x 0.0028 + 0.5 = 0.78 and -50 x
            // 0.0028 + 0.5 = 0.36. The second, half a span out on both axes, must land exactly on
            // a corner.
            var v = cam.WorldToViewportPoint(world);
            Assert.Equal(expected.X, v.X, 3);
            Assert.Equal(expected.Y, v.Y, 3);
        }
    }

    // The display captures the map while the race is set up, behind the hidden driving display;
    // shown without that set-up (as the start would show it), the capture makes it itself.
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Map_camera_renders_one_frame_without_the_scene_fog_and_is_gone_after(bool setUp)
    {
        using var host = new HeadlessHost();
        var capture = host.Build(() => RaceHudTemplates.BuildHud(false)).GetComponentInChildren<MiniMapCapture>(includeInactive: true)!;
        var ui = capture.SceneObject.GetComponentInParent<RaceUI>()!;
        RenderSettings.Fog = true;
        var fogDuring = new List<bool>();
        // The null test matters: Picture may still be null, and a camera that draws to the screen
        // has a null target, so the two would otherwise compare equal.
        Action<RenderContext, Camera> seen = (_, c) => { if (c.TargetTexture != null && c.TargetTexture == capture.Picture) fogDuring.Add(RenderSettings.Fog); };
        VxpPipeline.EndCameraRendering += seen;
        try
        {
            // Setup has to make the picture while the driving display stays hidden; the other path
            // relies on activation alone.
            if (setUp) ui.Setup(0);
            else ui.gameplayUi!.SetActive(true);
            host.Step(3);
        }
        finally { VxpPipeline.EndCameraRendering -= seen; }
        // A single entry proves that the map camera rendered once over three steps, and its value
        // that fog was off at that moment.
        Assert.Equal([false], fogDuring);
        // Fog is a global setting, so the capture must switch it back on for the scene's own
        // cameras.
        Assert.True(RenderSettings.Fog);
        Assert.DoesNotContain(Camera.AllEnabled, c => c.TargetTexture == capture.Picture);
        Assert.Same(capture.Picture, capture.image!.Target);
        // Only the path without Setup has activated the driving display; capturing during Setup
        // must not reveal it.
        Assert.Equal(!setUp, ui.gameplayUi!.ActiveSelf);
        RenderSettings.Fog = false;
    }

    [Fact]
    public void On_screen_control_holds_its_key_while_pressed()
    {
        using var host = new HeadlessHost();
        var key = host.Build(() => RaceHudTemplates.BuildHud(true)).GetComponentsInChildren<OnScreenKey>(includeInactive: true).First(k => k.key == "upArrow");
        // The key is fetched once and read again later, so the on-screen control must drive this
        // same keyboard key.
        var up = InputSystem.Keyboard.Key("upArrow")!;
        key.OnPointerDown(new PointerEventData());
        host.Step();
        Assert.Equal(1f, up.ReadFloat());
        key.OnPointerUp(new PointerEventData());
        host.Step();
        Assert.Equal(0f, up.ReadFloat());
    }

    [Fact]
    public void Pause_overlay_follows_the_time_scale_and_lists_the_controls()
    {
        using var host = new HeadlessHost();
        var pause = host.Build(() => RaceHudTemplates.BuildHud(false)).GetComponent<RacePauseOverlay>()!;
        host.Step();
        Assert.False(pause.IsShown);
        Time.TimeScale = 0f;
        // The overlay is never told about the pause. It has to notice the time scale itself, and
        // to do so in a step that runs while time stands still.
        host.Step();
        Assert.True(pause.IsShown);
        var text = pause.controlsText!.PlainText;
        Assert.Contains("Pause   F", text);
        Assert.Contains("Throttle   \u2191  W  Space   pad: RT  A", text);
        Assert.Contains("Reset   R", text);
        Time.TimeScale = 1f;
        host.Step();
        Assert.False(pause.IsShown);
    }

    [Fact]
    public void The_pause_overlays_button_names_the_time_of_day_and_steps_to_the_next_one()
    {
        using var host = new HeadlessHost();
        // The clock must exist for the overlay's button to have something to name and advance.
        var clock = host.Build(() => new SceneObject("time of day").AddComponent<DayNightController>());
        var pause = host.Build(() => RaceHudTemplates.BuildHud(false)).GetComponent<RacePauseOverlay>()!;
        Time.TimeScale = 0f;
        host.Step();
        var label = pause.timeButton!.SceneObject.GetComponentInChildren<Label>()!;
        Assert.Contains("Late morning", label.Text);
        pause.timeButton.Click();
        // The click changes the preset at once or during this step; the label is read only
        // afterwards.
        host.Step();
        Assert.Equal(3, clock.CurrentPreset);
        Assert.Equal(3, Prefs.GetInt(DayNightController.PresetKey));   // later races start there too
        Assert.Contains("Afternoon", label.Text);
        Time.TimeScale = 1f;
    }
}
