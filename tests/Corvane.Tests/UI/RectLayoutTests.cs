/*
 * Checks how anchors, pivot, offsets, canvas scale, sibling order and parenting turn into
 * rectangles, drawing order and pointer hits. Tests build a canvas in a headless host, run a
 * frame, and read RectTransform.Rect in canvas units (y up), ScreenRect in pixels (y down), the
 * renderer's recorded commands, or UiSystem.Raycast, which takes a screen position. Changes made
 * after a frame need another Step before they show in those results. Most tests rely on a 1280 x
 * 720 screen at scale 1, where canvas units and pixels have the same size.
 */
using System.Numerics;
using Corvane.Backends.Headless;
using Corvane.Scenes;
using Corvane.UI;
using Xunit;
using static Corvane.Tests.UI.UiTestKit;

namespace Corvane.Tests.UI;

public class RectLayoutTests
{
    /// <summary>
    /// The size is added to the span between the anchors, and the pivot says which point of the
    /// rectangle sits at the anchored position. In the top bar the anchors span 1280 x 0, so the
    /// size is 1280 - 40 = 1240 by 60; pivot y 1 hangs it from 720, giving y 660. For the marker at
    /// a quarter, 0.25 x 1280 - 5 = 315 and 0.25 x 720 - 5 = 175.
    /// </summary>
    public static TheoryData<float[], float[]> Placements => new()
    {
        // anchorMin, anchorMax, pivot, position, size  ->  canvas rect x, y, w, h (1280 x 720 canvas)
        { [0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0, 0, 100, 100], [590, 310, 100, 100] },
        { [0, 0, 1, 1, 0.5f, 0.5f, 0, 0, 0, 0], [0, 0, 1280, 720] },
        { [1, 1, 1, 1, 1, 1, -10, -10, 50, 20], [1220, 690, 50, 20] },
        { [0, 0, 0, 0, 0, 0, 20, 30, 10, 10], [20, 30, 10, 10] },
        { [0, 1, 1, 1, 0.5f, 1, 0, 0, -40, 60], [20, 660, 1240, 60] },   // stretched top bar, 20 in from each side
        { [0.25f, 0.25f, 0.25f, 0.25f, 0.5f, 0.5f, 0, 0, 10, 10], [315, 175, 10, 10] }, // marker anchored to a viewport point
        { [-1, -1, -1, -1, 0.5f, 0.5f, 0, 0, 40, 20], [-1300, -730, 40, 20] }, // behind the camera: off screen
    };

    [Theory]
    [MemberData(nameof(Placements))]
    public void Anchors_pivot_and_offsets_place_the_rectangle(float[] v, float[] expected)
    {
        using var host = new HeadlessHost();
        var canvas = UiFactory.Canvas("C");
        // The ten numbers are read as five x, y pairs in the order given above Placements.
        var r = Rect(canvas.Transform, new(v[0], v[1]), new(v[2], v[3]), new(v[4], v[5]), new(v[6], v[7]), new(v[8], v[9]));
        host.Step();
        var got = r.Rect;
        Assert.Equal(new UiRect(expected[0], expected[1], expected[2], expected[3]), got);
        // Screen pixels have their origin at the top-left.
        Assert.Equal(720 - (got.Y + got.Height), r.ScreenRect.Y, 3);
    }

    [Fact]
    public void Anchors_at_minus_one_keep_a_marker_off_screen_and_unhittable()
    {
        using var host = new HeadlessHost();
        var canvas = UiFactory.Canvas("C");
        var marker = UiFactory.Image(canvas.Transform, "Marker", Color.White);
        marker.Rect.AnchorMin = marker.Rect.AnchorMax = new Vector2(-1, -1);
        marker.Rect.SizeDelta = new Vector2(60, 30);
        host.Step();
        Assert.False(marker.Rect.ScreenRect.Overlaps(new UiRect(0, 0, 1280, 720)));
        // This is the bottom-left pixel of the screen, the visible point nearest to a marker that
        // lies below and to the left of it.
        Assert.Null(UiSystem.Raycast(new Vector2(0, 719)));
    }

    [Fact]
    public void Offsets_are_the_corners_relative_to_the_anchors()
    {
        using var host = new HeadlessHost();
        var canvas = UiFactory.Canvas("C");
        var r = UiFactory.Rect(canvas.Transform, "R");
        // An off-centre pivot shows that the offsets depend on the anchors and not on the pivot,
        // although both offsets are stored through position and size.
        r.AnchorMin = Vector2.Zero; r.AnchorMax = Vector2.One; r.Pivot = new Vector2(0.25f, 0.75f);
        r.OffsetMin = new Vector2(10, 20);
        r.OffsetMax = new Vector2(-30, -40);
        // Read back before any frame: setting OffsetMax afterwards must leave OffsetMin where it
        // was.
        Assert.Equal(new Vector2(10, 20), r.OffsetMin);
        Assert.Equal(new Vector2(-30, -40), r.OffsetMax);
        host.Step();
        // The corners move inwards by 10 and 30 across and by 20 and 40 up: 1280 - 40 = 1240 and
        // 720 - 60 = 660.
        Assert.Equal(new UiRect(10, 20, 1240, 660), r.Rect);
    }

    [Fact]
    public void Canvas_scales_from_the_reference_resolution()
    {
        using var host = new HeadlessHost();
        Renderer.ScreenSize = new Vector2(960, 540);
        var canvas = UiFactory.Canvas("C");
        var r = Rect(canvas.Transform, Vector2.Zero, Vector2.Zero, Vector2.Zero, new(100, 100), new(200, 50));
        host.Step();
        // Both axes give the same factor here: 960 / 1280 and 540 / 720 are 0.75. The canvas size
        // stays at the reference, so only ScreenRect shrinks.
        Assert.Equal(0.75f, canvas.ScaleFactor, 4);
        Assert.Equal(new Vector2(1280, 720), canvas.Size);
        // The rectangle's bottom is 100 x 0.75 = 75 above the screen's lower edge and its height
        // is 50 x 0.75 = 37.5, so its top lies at 540 - 112.5 = 427.5 from above.
        Assert.Equal(new UiRect(75, 540 - 75 - 37.5f, 150, 37.5f), r.ScreenRect);

        // A resize lays everything out again.
        Renderer.ScreenSize = new Vector2(1280, 720);
        host.Step();
        Assert.Equal(new UiRect(100, 720 - 150, 200, 50), r.ScreenRect);
    }

    [Fact]
    public void Later_siblings_draw_on_top_and_setting_the_sibling_index_reorders()
    {
        using var host = new HeadlessHost();
        var canvas = UiFactory.Canvas("C");
        var red = UiFactory.Image(canvas.Transform, "Red", Color.Red);
        var blue = UiFactory.Image(canvas.Transform, "Blue", Color.Blue);
        host.Step();
        Assert.Equal([Color.Red, Color.Blue], DrawnColors());
        // The two images share the same place and size, so the centre of red is also the centre of
        // blue, and the hit must follow the drawing order.
        Assert.Same(blue.SceneObject, UiSystem.Raycast(Center(red)));

        red.Transform.SetAsLastSibling();
        host.Step();
        Assert.Equal([Color.Blue, Color.Red], DrawnColors());
        Assert.Same(red.SceneObject, UiSystem.Raycast(Center(red)));

        red.Transform.SetSiblingIndex(0);
        host.Step();
        Assert.Equal([Color.Red, Color.Blue], DrawnColors());

        // Setting the index a child already has (markers do it every frame) changes nothing.
        int version = UiSystem.StructureVersion;
        red.Transform.SetSiblingIndex(0);
        // An index past the end means the last place, which blue already holds among the two
        // children, so this is no change either.
        blue.Transform.SetSiblingIndex(5);
        host.Step();
        Assert.Equal(version, UiSystem.StructureVersion);
    }

    /// <summary>
    /// Commands are recorded in painting order, so the first colour is at the back and the last one
    /// on top.
    /// </summary>
    private static Color[] DrawnColors() => Renderer.Commands.Where(c => c.Kind == UiDrawKind.Rect).Select(c => c.Color).ToArray();

    [Fact]
    public void Parenting_keeps_anchored_values_or_the_screen_placement()
    {
        using var host = new HeadlessHost();
        var canvas = UiFactory.Canvas("C");
        var box = Rect(canvas.Transform, Vector2.Zero, Vector2.Zero, Vector2.Zero, new(500, 300), new(200, 200), "Box");
        var a = Rect(canvas.Transform, Vector2.Zero, Vector2.Zero, Vector2.Zero, new(520, 310), new(40, 40), "A");
        var b = Rect(canvas.Transform, Vector2.Zero, Vector2.Zero, Vector2.Zero, new(520, 310), new(40, 40), "B");
        host.Step();
        var before = a.ScreenRect;

        a.SetParent(box.Transform, keepWorldPlacement: true);
        b.SetParent(box.Transform, keepWorldPlacement: false);
        host.Step();
        Assert.Equal(before, a.ScreenRect);
        // Keeping the placement rewrites the anchored position relative to the box at (500, 300):
        // 520 - 500 = 20 and 310 - 300 = 10.
        Assert.Equal(new Vector2(20, 10), a.AnchoredPosition);
        Assert.Equal(new Vector2(520, 310), b.AnchoredPosition);
        // Without it the numbers stay and are read from the box's corner instead, so B jumps to
        // 500 + 520 and 300 + 310.
        Assert.Equal(new UiRect(1020, 610, 40, 40), b.Rect);
    }

    [Fact]
    public void Zero_and_negative_rectangles_draw_and_catch_nothing()
    {
        using var host = new HeadlessHost();
        var canvas = UiFactory.Canvas("C");
        var img = UiFactory.Image(canvas.Transform, "Neg", Color.Red);
        // A negative width must not be turned into a positive one: the raycast below aims at the
        // middle of the canvas, where such an image would be hit.
        img.Rect.SizeDelta = new Vector2(-50, 20);
        var label = UiFactory.Label(canvas.Transform, "some words that will not fit", 20);
        label.Rect.SizeDelta = new Vector2(-10, 0);
        // Ellipsis makes the label look for a cut in a rectangle with no room at all, which must
        // end without a logged error.
        label.Overflow = TextOverflow.Ellipsis;
        host.Step();
        Assert.DoesNotContain(Renderer.Commands, c => c.Kind == UiDrawKind.Rect);
        Assert.Null(UiSystem.Raycast(new Vector2(640, 360)));
        Assert.DoesNotContain(host.Captured.Lines, l => l.Level == LogLevel.Error);
    }

    [Fact]
    public void Canvases_draw_in_sort_order_and_the_top_one_gets_the_pointer()
    {
        using var host = new HeadlessHost();
        // The canvases are created in an order that differs from their sort order, so creation
        // order alone cannot produce the expected colours.
        var top = UiFactory.Canvas("Top", sortOrder: 10);
        var bottom = UiFactory.Canvas("Bottom", sortOrder: -5);
        var mid = UiFactory.Canvas("Mid", sortOrder: 0);
        foreach (var (c, col) in new[] { (top, Color.Red), (bottom, Color.Green), (mid, Color.Blue) })
            UiFactory.Image(c.Transform, "Img", col).Rect.SizeDelta = new Vector2(300, 300);
        host.Step();
        Assert.Equal([Color.Green, Color.Blue, Color.Red], DrawnColors());
        // Raycast returns the image's object, and the images share one name, so the parent canvas
        // tells them apart.
        Assert.Equal("Top", UiSystem.Raycast(new Vector2(640, 360))!.Transform.Parent!.Name);

        top.SortOrder = -10;
        host.Step();
        Assert.Equal([Color.Red, Color.Green, Color.Blue], DrawnColors());
    }

    [Fact]
    public void A_canvas_kept_across_loads_survives_a_scene_load_and_the_others_go()
    {
        using var host = new HeadlessHost();
        // The scene to load is registered with an empty build step, so whatever is drawn after the
        // load was there before it.
        SceneManager.AddToBuild("scenes/next", _ => { });
        var console = UiFactory.Canvas("Console", 100);
        // Only the canvas object is marked; the label below it must survive with its parent.
        console.SceneObject.KeepAcrossLoads();
        UiFactory.Label(console.Transform, "kept", 20);
        var scene = UiFactory.Canvas("SceneCanvas");
        UiFactory.Label(scene.Transform, "gone", 20);
        host.Step();
        Assert.Equal("gonekept", SortedText());

        host.LoadScene("scenes/next");
        host.Step();
        Assert.Equal("kept", Renderer.AllText());
        Assert.True(console.IsAlive);
        Assert.False(scene.IsAlive);
    }

    /// <summary>
    /// Sorts the run texts, so the result does not depend on which canvas draws first: "gone" comes
    /// before "kept".
    /// </summary>
    private static string SortedText() => string.Concat(Renderer.Commands.Where(c => c.Kind == UiDrawKind.Glyphs).Select(c => Renderer.TextOf(c)).Order());
}
