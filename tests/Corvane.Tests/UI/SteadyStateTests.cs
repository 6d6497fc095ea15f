/*
 * Builds a screen with most kinds of control, lets it settle, and then checks that further frames
 * allocate no managed memory. The warm-up frames must come before the first reading, because first
 * layouts and growing buffers do allocate.
 */
using System.Numerics;
using Corvane.Backends.Headless;
using Corvane.UI;
using Xunit;
using static Corvane.Tests.UI.UiTestKit;

namespace Corvane.Tests.UI;

public class SteadyStateTests
{
    [Fact]
    public void Frames_of_an_unchanged_ui_allocate_nothing()
    {
        using var host = new HeadlessHost();
        var canvas = UiFactory.Canvas("HUD");
        var panel = UiFactory.Panel(canvas.Transform);
        panel.Rect.SizeDelta = new Vector2(600, 500);
        var g = panel.SceneObject.AddComponent<VerticalLayoutGroup>();
        g.Padding = new Padding(10); g.Spacing = 4;
        UiFactory.Label(panel.Transform, "<size=50><b>Title</b></size>\n<i>line</i> <color=#ff8000>two</color>", 20).Overflow = TextOverflow.Ellipsis;
        var button = UiFactory.Button(panel.Transform, "Start");
        UiFactory.Slider(panel.Transform, 0, 1, 0.3f);
        UiFactory.Dropdown(panel.Transform, ["Low", "Medium", "High"]);
        UiFactory.Toggle(panel.Transform, "Shadows", true);
        UiFactory.TextField(panel.Transform, "Name");
        var sprite = Sprite.RoundedSquare(6);
        var bar = UiFactory.Image(panel.Transform, "Bar", Color.White);
        bar.Sprite = sprite; bar.Type = ImageType.Sliced;
        host.Step(3);
        host.MoveTo(Center(button));        // hovering: the hover state is steady too
        host.Step(10);

        // The counter covers the current thread only, so the test relies on Step doing its work on
        // this thread. Even one small object in 120 frames makes the difference non-zero.
        long before = GC.GetAllocatedBytesForCurrentThread();
        host.Step(120);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, allocated);
        // Guards against a hollow pass: the frames must really have drawn, sprites included.
        Assert.Contains(Renderer.Commands, c => c.Kind == UiDrawKind.Texture);
    }
}
