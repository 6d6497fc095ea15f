/*
 * Drives the UI controls as a user would, with a simulated pointer and keys in a headless host,
 * and checks their values, looks and events. A test builds its controls through UiFactory,
 * subscribes a counter or list to the event, and steps the host once so the layout is ready before
 * positions are read. Pointer state set by hand takes effect on the next step. Lists of raised
 * values are compared whole, so a repeated or missing event fails the test as surely as a wrong
 * value.
 */
using System.Numerics;
using Corvane.Backends.Headless;
using Corvane.UI;
using Xunit;
using static Corvane.Tests.UI.UiTestKit;

namespace Corvane.Tests.UI;

public class ControlTests
{
    /// <summary>
    /// A point at a fraction of the control's width, at mid height: 0 is the left edge and 1 the
    /// right. Fractions above 1 give points outside it, which the slider test uses to drag past the
    /// end.
    /// </summary>
    private static Vector2 At(UiComponent c, float fx) { var r = c.Rect.ScreenRect; return new Vector2(r.X + r.Width * fx, r.Center.Y); }

    [Fact]
    public void A_button_clicks_only_when_pressed_and_released_over_it_while_interactable()
    {
        using var host = new HeadlessHost();
        var canvas = UiFactory.Canvas("C");
        var button = UiFactory.Button(canvas.Transform, "Go");
        int clicks = 0;
        button.Clicked += () => clicks++;
        host.Step();

        host.Click(Center(button));
        Assert.Equal(1, clicks);

        // Pressed on the button, released elsewhere: no click.
        host.MoveTo(Center(button));
        // Press and release are stepped separately, so the press is seen on the button before the
        // pointer leaves it.
        Pointer.Pressed = true; host.Step();
        host.MoveTo(new Vector2(5, 5));
        Pointer.Pressed = false; host.Step();
        Assert.Equal(1, clicks);

        button.Interactable = false;
        host.Click(Center(button));
        Assert.Equal(1, clicks);
        Assert.Equal(SelectionState.Disabled, button.State);

        button.Interactable = true;
        // Click() raises the event from code, with no pointer involved.
        button.Click();
        Assert.Equal(2, clicks);
    }

    [Fact]
    public void Button_looks_follow_hover_press_and_disable()
    {
        using var host = new HeadlessHost();
        var canvas = UiFactory.Canvas("C");
        var button = UiFactory.Button(canvas.Transform, "Go");
        var img = (Image)button.TargetGraphic!;
        host.Step();
        // DrawColor is the colour after the state's tint, so it shows what the user sees.
        Assert.Equal(UiTheme.Control, img.DrawColor);
        host.MoveTo(Center(button));
        Assert.Equal(UiTheme.ControlHover, img.DrawColor);
        Pointer.Pressed = true; host.Step();
        Assert.Equal(SelectionState.Pressed, button.State);
        Pointer.Pressed = false; host.MoveTo(new Vector2(2, 2));
        Assert.Equal(SelectionState.Selected, button.State); // a click selects, for the keyboard to carry on
        button.Interactable = false;
        Assert.Equal(button.Colors.Disabled, img.DrawColor);
    }

    [Fact]
    public void The_dropdown_raises_its_event_only_when_the_value_changes()
    {
        using var host = new HeadlessHost();
        var canvas = UiFactory.Canvas("C");
        var dd = UiFactory.Dropdown(canvas.Transform, ["a", "b", "c"]);
        var seen = new List<int>();
        dd.ValueChanged += seen.Add;
        host.Step();

        dd.Value = 0;            // same value
        dd.Value = 2;
        dd.Value = 2;
        dd.Value = 7;            // clamped to 2: no change
        // Moves the caption to "b" without an event, which is why 1 is missing from the list.
        dd.SetValueWithoutNotify(1);
        Assert.Equal([2], seen);
        Assert.Equal("b", dd.CaptionLabel!.Text);

        // Options replaced at run time: the value is kept while valid, else clamped silently.
        dd.SetOptions(["x", "y", "z", "w"]);
        // Index 1 is still valid among four options, so the value stays and the caption changes
        // from "b" to the new text "y".
        Assert.Equal((1, "y"), (dd.Value, dd.CaptionLabel.Text));
        dd.SetOptions(["only"]);
        Assert.Equal((0, "only"), (dd.Value, dd.CaptionLabel.Text));
        dd.ClearOptions();
        // With no options left, 3 falls back to 0 and the caption is empty, again with no event
        // because the value was already 0.
        dd.Value = 3;
        Assert.Equal((0, ""), (dd.Value, dd.CaptionLabel.Text));
        Assert.Equal([2], seen);
    }

    [Fact]
    public void Choosing_from_the_open_list_changes_the_value_once()
    {
        using var host = new HeadlessHost();
        var canvas = UiFactory.Canvas("C");
        var dd = UiFactory.Dropdown(canvas.Transform, ["zero", "one", "two"]);
        var seen = new List<int>();
        dd.ValueChanged += seen.Add;
        host.Step();

        host.Click(Center(dd));
        Assert.True(dd.IsOpen);
        // The item buttons are looked up after the click that opens the list, because the lookup
        // needs them to exist.
        var item = ItemLabeled("two");
        host.Click(Center(item));
        Assert.False(dd.IsOpen);
        Assert.Equal([2], seen);

        host.Click(Center(dd));
        host.Click(Center(ItemLabeled("two"))); // the same choice again
        Assert.Equal([2], seen);

        // A press outside the list closes it without a change; so does Esc.
        host.Click(Center(dd));
        host.Click(new Vector2(3, 3));
        Assert.False(dd.IsOpen);
        host.Click(Center(dd));
        // Moving the highlight must not commit a value, so Down followed by Cancel leaves 2 in
        // place.
        host.Press(UiKeys.Down);
        host.Press(UiKeys.Cancel);
        Assert.False(dd.IsOpen);
        Assert.Equal([2], seen);

        // Keys pick too.
        dd.Select();
        // Submit opens the list at the current item 2, Up moves to item 1, and the second Submit
        // picks it.
        host.Press(UiKeys.Submit);
        host.Press(UiKeys.Up);
        host.Press(UiKeys.Submit);
        Assert.Equal([2, 1], seen);
    }

    /// <summary>
    /// Finds a button by the text of its label; buttons without a label compare as null and are
    /// skipped. Single throws unless exactly one matches, so labels in a test must be unique and
    /// the list must be open.
    /// </summary>
    private static Button ItemLabeled(string text) =>
        Runtime.FindObjectsOfType<Button>().Single(b => b.GetComponentInChildren<Label>()?.Text == text);

    [Fact]
    public void The_slider_clamps_rounds_and_follows_the_pointer()
    {
        using var host = new HeadlessHost();
        var canvas = UiFactory.Canvas("C");
        var s = UiFactory.Slider(canvas.Transform, 0, 10, 5);
        var seen = new List<float>();
        s.ValueChanged += seen.Add;
        host.Step();

        // Setting the present value 5 raises nothing, 12 is clamped to 10, and NaN becomes 0, so
        // two events are expected.
        s.Value = 5;
        s.Value = 12;
        s.Value = float.NaN;
        Assert.Equal([10f, 0f], seen);
        s.WholeNumbers = true;
        s.Value = 3.6f;
        Assert.Equal(4f, s.Value);
        // The fill ends at the value's share of the range: (4 - 0) / 10 = 0.4.
        Assert.Equal(new Vector2(0.4f, s.FillRect!.AnchorMax.Y), s.FillRect.AnchorMax);

        seen.Clear();
        s.WholeNumbers = false;
        host.MoveTo(At(s, 0.25f));
        Pointer.Pressed = true; host.Step();
        // A press jumps straight to the pointer: a quarter of the range 0 to 10 is 2.5.
        Assert.Equal(2.5f, s.Value, 3);
        Pointer.Position = At(s, 0.9f); host.Step();   // drag
        Pointer.Position = At(s, 2f); host.Step();     // beyond the end
        Pointer.Pressed = false; host.Step();
        // Rounding hides float error from the pixel positions; the release adds no fourth event.
        Assert.Equal([2.5f, 9f, 10f], seen.Select(v => MathF.Round(v, 3)));

        host.Press(UiKeys.Left);                        // selected by the press
        // An arrow key moves this slider by 1, a tenth of its range, from 10 to 9.
        Assert.Equal(9f, s.Value, 3);
    }

    [Fact]
    public void The_toggle_flips_on_click_and_shows_its_checkmark()
    {
        using var host = new HeadlessHost();
        var canvas = UiFactory.Canvas("C");
        var t = UiFactory.Toggle(canvas.Transform, "Music", false);
        var seen = new List<bool>();
        t.ValueChanged += seen.Add;
        host.Step();
        host.Click(Center(t));
        host.Click(Center(t));
        // Two clicks have already turned it off, so this assignment changes nothing and raises no
        // third event.
        t.IsOn = false;
        Assert.Equal([true, false], seen);
        Assert.False(t.Checkmark!.Enabled);
    }

    [Fact]
    public void The_text_field_takes_typing_edits_and_submits()
    {
        using var host = new HeadlessHost();
        var canvas = UiFactory.Canvas("C");
        var f = UiFactory.TextField(canvas.Transform, "Your name");
        f.CharacterLimit = 8;
        var changed = new List<string>();
        var submitted = new List<string>();
        f.TextChanged += changed.Add;
        f.Submitted += submitted.Add;
        var other = UiFactory.Button(canvas.Transform, "Other");
        // Moved away from the field, so that a later click on it lands outside the field.
        other.Rect.AnchoredPosition = new Vector2(0, 200);
        host.Step();
        Assert.True(f.Placeholder!.Enabled);

        host.Click(Center(f));
        Assert.True(f.IsEditing);
        Pointer.Type("Bo<b>\u0001"); host.Step();       // markup stays text; control characters are dropped
        Assert.Equal("Bo<b>", f.Text);
        Assert.Equal("Bo<b>", f.TextLabel!.PlainText);
        Assert.False(f.Placeholder.Enabled);
        // Both keys arrive in one press and the erase is applied before the move: the ">" goes
        // first, then the caret steps from 4 to 3.
        host.Press(UiKeys.Backspace | UiKeys.Left);  // "Bo<b", caret before the "b"
        host.Press(UiKeys.Home);
        Pointer.Type("xyz1234"); host.Step();          // only four fit under the limit of 8
        Assert.Equal("xyz1Bo<b", f.Text);
        // Four characters were inserted at the start, and the caret follows the last of them.
        Assert.Equal(4, f.CaretPosition);
        host.Press(UiKeys.End);
        host.Press(UiKeys.Delete);                     // nothing after the caret
        Assert.Equal("xyz1Bo<b", f.Text);
        host.Press(UiKeys.Submit);
        Assert.False(f.IsEditing);
        Assert.Equal(["xyz1Bo<b"], submitted);
        Assert.Equal("xyz1Bo<b", changed[^1]);

        // Clicking elsewhere also ends editing with a submit.
        host.Click(Center(f));
        // The field already holds 8 characters, so the "!" is refused and the second submit
        // carries the same text.
        Pointer.Type("!"); host.Step();
        host.Click(Center(other));
        Assert.Equal(["xyz1Bo<b", "xyz1Bo<b"], submitted);
        Assert.Same(other, UiSystem.Selected);
    }

    [Fact]
    public void The_limit_and_the_edit_keys_work_on_whole_characters()
    {
        using var host = new HeadlessHost();
        var canvas = UiFactory.Canvas("C");
        var f = UiFactory.TextField(canvas.Transform, "Your name");
        f.CharacterLimit = 4;
        host.Step();
        // The cut lands on a joined family emoji, which is kept whole.
        f.Text = "Ab\U0001F6A4\U0001F468\u200D\U0001F469\u200D\U0001F467x";
        // Counted as the user sees them, these are four characters: A, b, the boat and the family.
        // The family is several code points tied by joiners, so counting chars would cut it apart;
        // the "x" is the fifth and is dropped.
        Assert.Equal("Ab\U0001F6A4\U0001F468\u200D\U0001F469\u200D\U0001F467", f.Text);
        f.Text = "";
        host.Click(Center(f));
        Pointer.Type("a\U0001F6A4\u05E9\u05DC\u05D5\u05DD"); host.Step(); // a, a speedboat, then Hebrew: four fit
        Assert.Equal("a\U0001F6A4\u05E9\u05DC", f.Text);
        // The caret starts after the second Hebrew letter; two steps left put it at index 2, right
        // behind the emoji.
        host.Press(UiKeys.Left);
        host.Press(UiKeys.Left);
        host.Press(UiKeys.Backspace);                                        // the caret sits after the emoji: all of it goes
        Assert.Equal("a\u05E9\u05DC", f.Text);
        // The caret index counts whole characters, so removing the emoji's two UTF-16 units moves
        // it from 2 to 1.
        Assert.Equal(1, f.CaretPosition);
        host.Press(UiKeys.Right | UiKeys.Delete);                           // deletes the first Hebrew letter, then steps over the next
        Assert.Equal("a\u05DC", f.Text);
        Assert.Equal(2, f.CaretPosition);
    }

    [Fact]
    public void A_throwing_handler_is_logged_and_the_others_still_run()
    {
        using var host = new HeadlessHost();
        var canvas = UiFactory.Canvas("C");
        var button = UiFactory.Button(canvas.Transform, "Go");
        int after = 0;
        // The throwing handler is added first, so the second runs only if the exception is caught
        // per handler.
        button.Clicked += () => throw new InvalidOperationException("boom");
        button.Clicked += () => after++;
        host.Step();
        host.Click(Center(button));
        Assert.Equal(1, after);
        Assert.True(host.Captured.Has(LogLevel.Error, "boom"));
        // Drawing must also go on after the exception: text is still among the commands.
        Assert.Contains(Renderer.Commands, c => c.Kind == UiDrawKind.Glyphs);
    }
}
