/*
 * Tests the option selectors of the menus on a headless host, without the setup page. EnumSelector
 * keeps a current index, shows its text in a label and raises updateVal when the index changes;
 * ColorSelector adds a palette colour and a swatch. Each test builds a small canvas, steps the
 * selector by call or by key, and compares the index, the shown value and the events heard.
 */
using System.Numerics;
using Corvane;
using Corvane.Backends.Headless;
using Corvane.UI;
using Kelvaro.UI;
using Xunit;

namespace Kelvaro.Tests.RaceUi;

public class SelectorTests
{
    /// <summary>
    /// The fields are filled in inside the Build callback because the selector has already taken
    /// its start option when Build returns; the first test reads it without stepping the host.
    /// </summary>
    private static EnumSelector Selector(HeadlessHost host, bool loop, int start = 0) => host.Build(() =>
    {
        var canvas = UiFactory.Canvas("Menu");
        var row = UiFactory.Image(canvas.Transform, "Laps", Color.White);
        row.Rect.SizeDelta = new Vector2(300, 40);
        var label = UiFactory.Label(row.Transform, "");
        var s = row.SceneObject.AddComponent<EnumSelector>();
        s.options = ["1", "3", "6", "9"];
        s.startOption = start;
        s.loop = loop;
        s.label = label;
        return s;
    });

    [Fact]
    public void Starts_at_its_start_option_and_shows_it()
    {
        using var host = new HeadlessHost();
        var s = Selector(host, loop: false, start: 2);
        Assert.Equal(2, s.CurrentOption);
        Assert.Equal("6", s.label!.Text);
    }

    /// <summary>
    /// Every case begins at index 0 of four options. With looping, one step back gives 3 and four
    /// steps forward return to 0; without it, five steps forward stop at 3.
    /// </summary>
    [Theory]
    [InlineData(true, -1, 3)]
    [InlineData(true, 4, 0)]
    [InlineData(false, -1, 0)]
    [InlineData(false, 5, 3)]
    public void Stepping_past_an_end_wraps_only_when_looping(bool loop, int steps, int expected)
    {
        using var host = new HeadlessHost();
        var s = Selector(host, loop);
        for (int i = 0; i < Math.Abs(steps); i++) s.Step(Math.Sign(steps));
        Assert.Equal(expected, s.CurrentOption);
        Assert.Equal(s.options[expected], s.label!.Text);
    }

    [Fact]
    public void Listeners_hear_every_change_and_nothing_when_stopped_at_an_end()
    {
        using var host = new HeadlessHost();
        var s = Selector(host, loop: false);
        var heard = new List<int>();
        s.updateVal += heard.Add;
        s.Previous();      // already first: no change
        s.Next(); s.Next();
        s.SetOption(2);    // same index: no change
        // From index 0, only the two Next calls change anything, so exactly 1 and 2 are heard.
        Assert.Equal([1, 2], heard);
    }

    [Fact]
    public void Arrow_keys_step_the_selected_row()
    {
        using var host = new HeadlessHost();
        var s = Selector(host, loop: true);
        host.Step();
        s.Select();
        var pointer = (ManualPointerSource)UiSystem.Pointer;
        // Each press gets its own host step so that it is handled as a separate key press. The
        // index goes 0, 1, 0 and then wraps to 3, which works only because this selector loops.
        pointer.Press(UiKeys.Right);
        host.Step();
        pointer.Press(UiKeys.Left);
        host.Step();
        pointer.Press(UiKeys.Left);
        host.Step();
        Assert.Equal(3, s.CurrentOption);
    }

    [Fact]
    public void Colour_selector_holds_the_palette_colour_of_its_index()
    {
        using var host = new HeadlessHost();
        // The third colour is half transparent on purpose: value must keep that alpha, while the
        // swatch must not.
        Color[] palette = [Color.Red, Color.Green, new Color(0f, 0f, 1f, 0.5f)];
        var sel = host.Build(() =>
        {
            var canvas = UiFactory.Canvas("Menu");
            var swatch = UiFactory.Image(canvas.Transform, "Swatch", Color.White);
            var c = swatch.SceneObject.AddComponent<ColorSelector>();
            c.palette = palette;
            c.startOption = 1;
            c.swatch = swatch;
            return c;
        });
        Assert.Equal(Color.Green, sel.value);
        var heard = new List<int>();
        sel.updateVal += heard.Add;
        sel.Next();
        sel.Next(); // wraps: colour selectors loop by default
        Assert.Equal([2, 0], heard);
        Assert.Equal(Color.Red, sel.value);
        sel.Previous();
        Assert.Equal(palette[2], sel.value);
        Assert.Equal(1f, sel.swatch!.Color.A); // the swatch shows the colour opaque
    }
}
