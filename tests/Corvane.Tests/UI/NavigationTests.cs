/*
 * Drives a column of three buttons with navigation keys and checks the selection, the clicks and
 * the cancel event. UiSystem holds the selection and raises Cancelled, while the buttons report
 * their clicks into a list. The presses build on one another, so their order matters.
 */
using System.Numerics;
using Corvane.Backends.Headless;
using Corvane.UI;
using Xunit;

namespace Corvane.Tests.UI;

public class NavigationTests
{
    [Fact]
    public void Arrows_move_the_selection_enter_clicks_and_esc_cancels()
    {
        using var host = new HeadlessHost();
        var canvas = UiFactory.Canvas("Menu");
        var column = UiFactory.Rect(canvas.Transform, "Column");
        column.SizeDelta = new Vector2(200, 300);
        var group = column.SceneObject.AddComponent<VerticalLayoutGroup>();
        group.Spacing = 10;
        var names = new[] { "Race", "Benchmark", "Quit" };
        var clicked = new List<string>();
        var buttons = names.Select(n => { var b = UiFactory.Button(column.Transform, n, n); b.Clicked += () => clicked.Add(n); return b; }).ToArray();
        buttons[1].Interactable = false;
        int cancels = 0;
        UiSystem.Cancelled += () => cancels++;
        // One frame runs first so that the group has placed the buttons one below the other before
        // an arrow key needs to find a neighbour.
        host.Step();

        host.Press(UiKeys.Down);            // nothing selected yet: the first control
        Assert.Same(buttons[0], UiSystem.Selected);
        Assert.Equal(SelectionState.Selected, buttons[0].State);
        host.Press(UiKeys.Down);            // skips the disabled one
        Assert.Same(buttons[2], UiSystem.Selected);
        host.Press(UiKeys.Down);            // nothing further down: stays
        Assert.Same(buttons[2], UiSystem.Selected);
        host.Press(UiKeys.Up);
        Assert.Same(buttons[0], UiSystem.Selected);
        host.Press(UiKeys.Submit);
        host.Press(UiKeys.Cancel);
        // A single entry shows that moving the selection does not click, and that Submit acted on
        // the button reached by the last arrow press.
        Assert.Equal(["Race"], clicked);
        Assert.Equal(1, cancels);
    }
}
