/*
 * Checks how vertical and horizontal layout groups place and size their children, using rectangles
 * read after a headless frame. A test builds a panel of known size, adds a group and children, and
 * calls host.Step, since the group writes the child rectangles during a frame. Later changes to
 * text, alignment or the set of children are followed by another Step and fresh expectations.
 * Canvas y grows upwards, so the first child of a vertical group has the largest y.
 */
using System.Numerics;
using Corvane.Backends.Headless;
using Corvane.UI;
using Xunit;
using static Corvane.Tests.UI.UiTestKit;

namespace Corvane.Tests.UI;

public class LayoutGroupTests
{
    /// <summary>
    /// Zero anchors and pivot make x and y the bottom-left corner in canvas units, so expected
    /// rectangles can be added up directly.
    /// </summary>
    private static RectTransform Panel(Canvas canvas, float x, float y, float w, float h) =>
        Rect(canvas.Transform, Vector2.Zero, Vector2.Zero, Vector2.Zero, new(x, y), new(w, h), "Panel");

    private static RectTransform Filling(Transform parent, string name)
    {
        var r = UiFactory.Rect(parent, name);
        r.FillParent();
        return r;
    }

    [Fact]
    public void A_table_of_rows_and_columns_fills_the_panel_inside_its_padding()
    {
        using var host = new HeadlessHost();
        var canvas = UiFactory.Canvas("C");
        var panel = Panel(canvas, 100, 100, 500, 200);
        var rows = Filling(panel.Transform, "Rows");
        rows.SceneObject.AddComponent<VerticalLayoutGroup>().Padding = new Padding(10);
        var bars = Enumerable.Range(0, 4).Select(j => UiFactory.Rect(rows.Transform, "row" + j)).ToArray();
        // Rows and Table are siblings that both fill the panel with the same padding, so the bars
        // and the cells must land on the same grid although separate groups compute them.
        var table = Filling(panel.Transform, "Table");
        table.SceneObject.AddComponent<HorizontalLayoutGroup>().Padding = new Padding(10);
        var cells = new Label[3, 4];
        for (int i = 0; i < 3; i++)
        {
            // Groups nest: the table sets the width and height of a column, and the column's own
            // group then divides that height among its labels. One Step has to settle both levels.
            var col = UiFactory.Rect(table.Transform, "column" + i);
            col.SceneObject.AddComponent<VerticalLayoutGroup>();
            for (int j = 0; j < 4; j++)
            {
                cells[i, j] = UiFactory.Label(col.Transform, $"c{i}-r{j}", 14, "row" + j);
                cells[i, j].WordWrap = false;
            }
        }
        host.Step();

        // Inside the padding: 480 x 180, split into 4 rows of 45 and 3 columns of 160, top row first.
        Assert.Equal(new UiRect(110, 100 + 10 + 135, 480, 45), bars[0].Rect);
        // Rows count from the top, so the last one sits on the bottom padding at y 110 and the
        // first one three rows higher at 245.
        Assert.Equal(new UiRect(110, 110, 480, 45), bars[3].Rect);
        Assert.Equal(new UiRect(110 + 160, 110 + 45, 160, 45), cells[1, 2].Rect.Rect);
        Assert.Equal(new UiRect(110 + 320, 110 + 135, 160, 45), cells[2, 0].Rect.Rect);
    }

    [Fact]
    public void Spacing_and_child_alignment_place_children_that_keep_their_own_size()
    {
        using var host = new HeadlessHost();
        var canvas = UiFactory.Canvas("C");
        var panel = Panel(canvas, 0, 0, 200, 100);
        var g = panel.SceneObject.AddComponent<VerticalLayoutGroup>();
        // The arguments are left, right, top, bottom: 200 - 15 gives the right edge 185, and 100 -
        // 10 the top edge 90.
        g.Padding = new Padding(5, 15, 10, 20);
        g.Spacing = 5;
        // With size control off the children keep their SizeDelta, and with expansion off the
        // spare room stays outside the stack, where ChildAlignment decides its side.
        g.ChildControlWidth = g.ChildControlHeight = false;
        g.ChildForceExpandWidth = g.ChildForceExpandHeight = false;
        g.ChildAlignment = Alignment.BottomRight;
        var a = UiFactory.Rect(panel.Transform, "a"); a.SizeDelta = new Vector2(50, 20);
        var b = UiFactory.Rect(panel.Transform, "b"); b.SizeDelta = new Vector2(30, 30);
        host.Step();
        // Inner box: x 5..185, y 20..90; the 55-high stack sits at its bottom, right-aligned.
        Assert.Equal(new UiRect(135, 55, 50, 20), a.Rect);
        // From the bottom up, b takes 20..50, the spacing 5, and a 55..75. Right-aligned to 185,
        // they start at 185 - 50 = 135 and 185 - 30 = 155.
        Assert.Equal(new UiRect(155, 20, 30, 30), b.Rect);

        g.ChildAlignment = Alignment.TopLeft;
        host.Step();
        Assert.Equal(new UiRect(5, 70, 50, 20), a.Rect);
        // From the top edge at 90, a takes 20 and starts at 70; b starts at 70 - 5 - 30 = 35.
        Assert.Equal(new UiRect(5, 35, 30, 30), b.Rect);
    }

    [Fact]
    public void Controlled_sizes_follow_content_and_layout_elements()
    {
        using var host = new HeadlessHost();
        var canvas = UiFactory.Canvas("C");
        var panel = Panel(canvas, 0, 0, 300, 300);
        var g = panel.SceneObject.AddComponent<VerticalLayoutGroup>();
        // Without forced expansion the spare height goes to the child with a flexible height
        // instead of being shared by the three.
        g.ChildForceExpandHeight = false;
        var title = UiFactory.Label(panel.Transform, "Title", 20);   // one 24-high line
        var fixedRow = UiFactory.Rect(panel.Transform, "Fixed");
        fixedRow.SceneObject.AddComponent<LayoutElement>().PreferredHeight = 50;
        var filler = UiFactory.Rect(panel.Transform, "Filler");
        filler.SceneObject.AddComponent<LayoutElement>().FlexibleHeight = 1;
        host.Step();
        Assert.Equal(24, title.Rect.Rect.Height, 3);
        Assert.Equal(50, fixedRow.Rect.Height, 3);
        Assert.Equal(300 - 24 - 50, filler.Rect.Height, 3);
        Assert.Equal(300, filler.Rect.Width, 3);

        // A second line of text grows the title and the filler gives way.
        title.Text = "Title\nSubtitle";
        host.Step();
        Assert.Equal(48, title.Rect.Rect.Height, 3);
        Assert.Equal(300 - 48 - 50, filler.Rect.Height, 3);
    }

    [Fact]
    public void The_group_is_rebuilt_when_children_come_go_or_move()
    {
        using var host = new HeadlessHost();
        var canvas = UiFactory.Canvas("C");
        var panel = Panel(canvas, 0, 0, 300, 100);
        panel.SceneObject.AddComponent<HorizontalLayoutGroup>().Spacing = 0;
        var a = UiFactory.Rect(panel.Transform, "a");
        var b = UiFactory.Rect(panel.Transform, "b");
        host.Step();
        Assert.Equal(150, a.Rect.Width, 3);

        var c = UiFactory.Rect(panel.Transform, "c");
        host.Step();
        // Three children share the 300 width at 100 apiece, so the newcomer narrows the two that
        // were there.
        Assert.Equal((0f, 100f, 200f), (a.Rect.X, b.Rect.X, c.Rect.X));

        c.Transform.SetAsFirstSibling();
        host.Step();
        Assert.Equal((100f, 200f, 0f), (a.Rect.X, b.Rect.X, c.Rect.X));

        b.SceneObject.SetActive(false);
        host.Step();
        // The inactive b gives up its slot: c, now first, takes 0..150 and a follows at 150.
        Assert.Equal((150f, 0f), (a.Rect.X, c.Rect.X));

        SceneObject.Destroy(c.SceneObject);
        host.Step(2);
        // b is still inactive and c is destroyed, so a is the only child left to lay out and gets
        // the whole panel.
        Assert.Equal(new UiRect(0, 0, 300, 100), a.Rect);
    }
}
