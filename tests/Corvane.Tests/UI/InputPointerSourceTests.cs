/*
 * Feeds raw control values into the input system and checks that the UI responds as it does to
 * direct pointer input. Host swaps the pointer source, Menu builds a button above a slider, and
 * Set queues a value that the next host step takes in. A key press is therefore a queued 1 and a
 * step, then a queued 0 and a step. The tests also cover the rule that keys bound to an enabled
 * gameplay action are withheld from the UI.
 */
using System.Numerics;
using Corvane.Backends.Headless;
using Corvane.Input;
using Corvane.UI;
using Xunit;

namespace Corvane.Tests.UI;

/// <summary>The UI read through the input system: keys, pad and mouse controls queued as a script or the desktop poller would.</summary>
public class InputPointerSourceTests
{
    /// <summary>
    /// The host is made first and its renderer is kept; installing afterwards replaces just the
    /// source of pointer and key input.
    /// </summary>
    private static HeadlessHost Host()
    {
        var host = new HeadlessHost();
        UiSystem.Install(UiSystem.Renderer, new InputPointerSource());
        return host;
    }

    /// <summary>
    /// The path must name an existing control, since the lookup result is used without a check.
    /// </summary>
    private static void Set(string path, float value) => InputSystem.QueueValue(InputSystem.FindControl(path)!, value);

    private static (Button First, Slider Slider) Menu(HeadlessHost host) => host.Build(() =>
    {
        var canvas = UiFactory.Canvas("UI");
        var first = UiFactory.Button(canvas.Transform, "Play", "First");
        // Placed above the slider, so that Down leads from the button to it and Up leads back.
        first.Rect.AnchoredPosition = new Vector2(0f, 100f);
        first.Rect.SizeDelta = new Vector2(200f, 40f);
        var slider = UiFactory.Slider(canvas.Transform, 0f, 10f, 5f, "Volume");
        // Whole numbers make an arrow press worth 1, so the expected values are exact: 5 becomes
        // 6.
        slider.WholeNumbers = true;
        slider.Rect.SizeDelta = new Vector2(200f, 30f);
        return (first, slider);
    });

    [Fact]
    public void Arrows_move_the_selection_and_a_selected_slider_and_repeat_while_held()
    {
        using var host = Host();
        var (first, slider) = Menu(host);
        first.Select();
        Set("<Keyboard>/downArrow", 1f); host.Step();
        Set("<Keyboard>/downArrow", 0f); host.Step();
        Assert.Same(slider, UiSystem.Selected);

        Set("<Keyboard>/rightArrow", 1f); host.Step();
        Assert.Equal(6f, slider.Value);
        // Held for 0.3 s the key is still within the delay before repeating. By 0.8 s at least two
        // repeats have come, from 6 to 8 or more; the exact count is left open.
        host.StepSeconds(0.3f);
        Assert.Equal(6f, slider.Value); // not yet repeating
        host.StepSeconds(0.5f);
        Assert.True(slider.Value >= 8f, $"a held arrow repeats (value {slider.Value})");
        Set("<Keyboard>/rightArrow", 0f); host.Step();
        // Read after the release, so the later comparison shows that repeating has stopped.
        float let = slider.Value;
        host.StepSeconds(0.5f);
        Assert.Equal(let, slider.Value);

        // The pad's d-pad navigates the same way.
        InputSystem.QueueConnection(InputSystem.Gamepads[0], true); Set("<Gamepad>/dpad/up", 1f); host.Step();
        Assert.Same(first, UiSystem.Selected);
    }

    [Fact]
    public void Keys_an_enabled_gameplay_action_reads_leave_the_ui_alone()
    {
        using var host = Host();
        var (first, slider) = Menu(host);
        var asset = InputActionAsset.FromJson("""
            { "name": "Play", "maps": [ { "name": "Player", "actions": [ { "name": "Steer", "type": "Button" }, { "name": "Go", "type": "Button" } ],
              "bindings": [ { "path": "<Keyboard>/rightArrow", "action": "Steer" }, { "path": "<Keyboard>/enter", "action": "Go" } ] } ] }
            """);
        int steered = 0;
        asset.FindAction("Steer")!.Performed += _ => steered++;
        // Withholding starts here: the bindings have no effect on the UI until their map is
        // enabled.
        asset.Maps[0].Enable();
        int clicks = 0;
        first.Clicked += () => clicks++;

        slider.Select();
        Set("<Keyboard>/rightArrow", 1f); host.StepSeconds(1f);
        Set("<Keyboard>/rightArrow", 0f); host.Step();
        // A button action performs once per press, however long it is held, and the slider does
        // not see the key at all.
        Assert.Equal(1, steered);
        Assert.Equal(5f, slider.Value);
        first.Select();
        Set("<Keyboard>/enter", 1f); host.Step();
        Set("<Keyboard>/enter", 0f); host.Step();
        // Nothing listens to "Go", yet its binding alone is enough to keep Enter from the button.
        Assert.Equal(0, clicks);

        // Once play stops reading them, the same keys work the UI again.
        asset.Maps[0].Disable();
        Set("<Keyboard>/enter", 1f); host.Step();
        Set("<Keyboard>/enter", 0f); host.Step();
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void Submit_cancel_click_and_typing_come_through_the_input_system()
    {
        using var host = Host();
        var (first, _) = Menu(host);
        var field = host.Build(() =>
        {
            var f = UiFactory.TextField(UiFactory.Canvas("Form").Transform, "");
            f.Rect.AnchoredPosition = new Vector2(0f, -150f);
            f.Rect.SizeDelta = new Vector2(200f, 40f);
            return f;
        });
        int clicks = 0, cancels = 0;
        first.Clicked += () => clicks++;
        UiSystem.Cancelled += () => cancels++;

        first.Select();
        // The pad is connected before its button is used to submit.
        InputSystem.QueueConnection(InputSystem.Gamepads[0], true);
        Set("<Gamepad>/buttonSouth", 1f); host.Step();
        Set("<Gamepad>/buttonSouth", 0f); host.Step();
        Set("<Keyboard>/escape", 1f); host.Step();
        Set("<Keyboard>/escape", 0f); host.Step();
        // The south button clicked the selected button once, and Escape raised one cancel.
        Assert.Equal((1, 1), (clicks, cancels));

        // A press and release within one frame is still a click.
        var at = first.Rect.ScreenRect.Center;
        Set("<Mouse>/position/x", at.X); Set("<Mouse>/position/y", at.Y);
        Set("<Mouse>/leftButton", 1f); Set("<Mouse>/leftButton", 0f);
        // Both button values were queued before this step, so the source must keep the short press
        // instead of reading just the final state; two frames leave room for the release to be
        // handled.
        host.Step(2);
        Assert.Equal(2, clicks);

        var fieldAt = field.Rect.ScreenRect.Center;
        Set("<Mouse>/position/x", fieldAt.X); Set("<Mouse>/position/y", fieldAt.Y);
        // Clicking gives the field focus, without which the typed text would have nowhere to go.
        Set("<Mouse>/leftButton", 1f); host.Step();
        Set("<Mouse>/leftButton", 0f); host.Step();
        // Text is queued as characters, apart from key states, while Backspace below comes as a
        // key: "abc" loses its last letter.
        foreach (char c in "abc") InputSystem.QueueText(c);
        host.Step();
        Set("<Keyboard>/backspace", 1f); host.Step();
        Set("<Keyboard>/backspace", 0f); host.Step();
        Assert.Equal("ab", field.Text);
    }
}
