/*
 * Checks which object receives pointer events when graphics overlap, nest, are dragged across or
 * are switched off. Area creates an image carrying a Probe, and the probes of a test append to one
 * shared journal, so a single list comparison checks receivers, order and positions together.
 * Input is given in screen pixels with y downwards, whereas the journal holds canvas positions
 * with y upwards; on the 720-high screen, screen y 670 is written as 50.
 */
using System.Numerics;
using Corvane.Backends.Headless;
using Corvane.UI;
using Xunit;
using static Corvane.Tests.UI.UiTestKit;

namespace Corvane.Tests.UI;

public class PointerRoutingTests
{
    /// <summary>Writes every pointer event it gets into a shared journal.</summary>
    private sealed class Probe : Component, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IDragHandler
    {
        /// <summary>
        /// Area assigns the list right after adding the component; it has to be set before the
        /// first event arrives, because Note appends without a check.
        /// </summary>
        public List<string> Journal = null!;
        /// <summary>
        /// Writes name, event, pointer id and position, such as "Top:down:0:50,50". Expected
        /// entries are compared as exact text, so a change of format touches the tests below.
        /// </summary>
        private void Note(string what, PointerEventData d) => Journal.Add($"{Name}:{what}:{d.PointerId}:{d.Position.X},{d.Position.Y}");
        public void OnPointerEnter(PointerEventData d) => Note("enter", d);
        public void OnPointerExit(PointerEventData d) => Note("exit", d);
        public void OnPointerDown(PointerEventData d) => Note("down", d);
        public void OnPointerUp(PointerEventData d) => Note("up", d);
        public void OnPointerClick(PointerEventData d) => Note("click", d);
        public void OnDrag(PointerEventData d) => Note("drag", d);
    }

    /// <summary>
    /// The rectangle is given by its bottom-left corner and size in the parent's units, and the
    /// image catches rays unless the caller turns that off.
    /// </summary>
    private static Image Area(Transform parent, string name, float x, float y, float w, float h, List<string> journal)
    {
        var img = UiFactory.Image(parent, name, Color.White);
        img.Rect.AnchorMin = img.Rect.AnchorMax = img.Rect.Pivot = Vector2.Zero;
        img.Rect.AnchoredPosition = new Vector2(x, y);
        img.Rect.SizeDelta = new Vector2(w, h);
        img.SceneObject.AddComponent<Probe>().Journal = journal;
        return img;
    }

    [Fact]
    public void Events_go_to_the_top_most_ray_catching_graphic()
    {
        using var host = new HeadlessHost();
        var journal = new List<string>();
        var low = UiFactory.Canvas("Low", 0);
        var high = UiFactory.Canvas("High", 5);
        Area(high.Transform, "Top", 0, 0, 100, 100, journal);
        Area(low.Transform, "Under", 0, 0, 300, 300, journal);
        // Glass is a later sibling of Top and covers it, so it would take the first click if it
        // caught rays; the label added next tests the same for text.
        var glass = Area(high.Transform, "Glass", 0, 0, 300, 300, journal);
        glass.RaycastTarget = false; // does not catch rays: the pointer passes through
        var overlay = UiFactory.Label(high.Transform, "text over the top area", 20);
        overlay.Rect.AnchorMin = overlay.Rect.AnchorMax = overlay.Rect.Pivot = Vector2.Zero;
        overlay.Rect.SizeDelta = new Vector2(100, 100);
        overlay.RaycastTarget = false;
        host.Step();

        host.Click(new Vector2(50, 670));   // canvas (50, 50): inside Top, which is on the higher canvas
        host.Click(new Vector2(200, 570));  // canvas (200, 150): only Under
        // When the pointer moves to another object, the old one gets its exit before the new one
        // gets its enter, and both carry the new position.
        Assert.Equal([
            "Top:enter:0:50,50", "Top:down:0:50,50", "Top:up:0:50,50", "Top:click:0:50,50",
            "Top:exit:0:200,150", "Under:enter:0:200,150", "Under:down:0:200,150", "Under:up:0:200,150", "Under:click:0:200,150",
        ], journal);
    }

    [Fact]
    public void Events_bubble_to_the_nearest_handler_above_the_hit()
    {
        using var host = new HeadlessHost();
        var journal = new List<string>();
        var canvas = UiFactory.Canvas("C");
        var parent = Area(canvas.Transform, "Parent", 0, 0, 200, 200, journal);
        var child = UiFactory.Image(parent.Transform, "Child", Color.Red); // catches rays, handles nothing
        child.Rect.SizeDelta = new Vector2(50, 50);
        host.Step();
        host.Click(Center(child) );
        // Only the name and the event are compared, by keeping the first two fields. The child has
        // no entry of its own, and its parent is notified once per event.
        Assert.Equal(["Parent:enter", "Parent:down", "Parent:up", "Parent:click"], journal.Select(j => string.Join(':', j.Split(':')[..2])));
    }

    [Fact]
    public void Drag_reports_positions_and_up_goes_to_the_pressed_object()
    {
        using var host = new HeadlessHost();
        var journal = new List<string>();
        var canvas = UiFactory.Canvas("C");
        Area(canvas.Transform, "Pad", 0, 0, 200, 200, journal);
        host.Step();
        host.MoveTo(new Vector2(10, 710));
        Pointer.Pressed = true; host.Step();
        // A move of 2 pixels with the button held leaves no entry; the next one, 20 across and 10
        // up from the press, starts the drag.
        Pointer.Position = new Vector2(12, 710); host.Step();  // below the drag threshold
        Pointer.Position = new Vector2(30, 700); host.Step();
        Pointer.Position = new Vector2(400, 300); host.Step(); // dragging on past the area
        Pointer.Pressed = false; host.Step();
        // Once pressed, Pad keeps receiving the drag and the up outside its area, although it has
        // already been told that the pointer left. The list ends without a click.
        Assert.Equal([
            "Pad:enter:0:10,10", "Pad:down:0:10,10", "Pad:drag:0:30,20", "Pad:exit:0:400,420",
            "Pad:drag:0:400,420", "Pad:up:0:400,420",
        ], journal);
    }

    [Fact]
    public void An_inactive_or_disabled_graphic_catches_nothing()
    {
        using var host = new HeadlessHost();
        var journal = new List<string>();
        var canvas = UiFactory.Canvas("C");
        var a = Area(canvas.Transform, "A", 0, 0, 100, 100, journal);
        host.Step();
        a.Enabled = false;
        host.Click(new Vector2(50, 670));
        // Enabled again, so that only the inactive canvas can be the reason the second click finds
        // nothing.
        a.Enabled = true;
        canvas.SceneObject.SetActive(false);
        host.Click(new Vector2(50, 670));
        Assert.Empty(journal);
        Assert.False(UiSystem.IsPointerOverUi);
    }
}
