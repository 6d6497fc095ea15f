/*
 * Renders a panel with text and controls through the raylib renderer in a real window and compares
 * pixels of the captured screen with expected colours and amounts of ink. Frames runs the given
 * number of frames and returns the last one as a Shot, which owns the image and must be disposed.
 * TopLeft places controls in pixels from the upper-left corner, Over computes blended colours, and
 * AssertNear compares them with a tolerance. The single test goes through its stages on one window
 * and one canvas, so later stages depend on the state left by earlier ones.
 */
using System.Numerics;
using Corvane.Backends;
using Corvane.Backends.Raylib;
using Corvane.UI;
using Raylib_cs;
using Xunit;
using RL = Raylib_cs.Raylib;

namespace Corvane.Tests.UI;

/// <summary>Draws a real window (a virtual display is enough) and reads the pixels back.</summary>
[Trait("Category", "Window")]
public class UiRenderingTests
{
    private static readonly Raylib_cs.Color Background = new(30, 60, 120, 255);

    private sealed class Shot(Raylib_cs.Image image) : IDisposable
    {
        public (int R, int G, int B) At(int x, int y) { var c = RL.GetImageColor(image, x, y); return (c.R, c.G, c.B); }
        /// <summary>
        /// Ink means light text: the three channels must be above 170, which leaves out the
        /// background and also the accent (255, 148, 41).
        /// </summary>
        public bool Ink(int x, int y) { var c = RL.GetImageColor(image, x, y); return c.R > 170 && c.G > 170 && c.B > 170; }
        /// <summary>
        /// Counts ink pixels and finds the first and last row that has any. With no ink it returns
        /// 0, int.MaxValue and -1, so a height taken from it is negative and fails the checks on
        /// minimum height.
        /// </summary>
        public (int Count, int Top, int Bottom) InkIn(UiRect r)
        {
            int n = 0, top = int.MaxValue, bottom = -1;
            for (int y = (int)r.Y; y < (int)(r.Y + r.Height); y++)
                for (int x = (int)r.X; x < (int)(r.X + r.Width); x++)
                    if (Ink(x, y)) { n++; top = Math.Min(top, y); bottom = Math.Max(bottom, y); }
            return (n, top, bottom);
        }
        public void Save(string name) => RL.ExportImage(image, Path.Combine(AppContext.BaseDirectory, name));
        public void Dispose() => RL.UnloadImage(image);
    }

    /// <summary>
    /// The count must be at least 1, as the picture is taken in the last pass of the loop.
    /// </summary>
    private static Shot Frames(int count, Action? eachFrame = null)
    {
        Shot? shot = null;
        for (int i = 0; i < count; i++)
        {
            RL.BeginDrawing();
            RL.ClearBackground(Background);
            Runtime.Frame(1f / 60f);
            eachFrame?.Invoke();
            // Raylib collects draw calls in a batch, so the batch is flushed before the screen is
            // read; otherwise the latest shapes and glyphs could be missing. The read comes before
            // EndDrawing, which swaps the buffers.
            if (i == count - 1) { Rlgl.DrawRenderBatchActive(); shot = new Shot(RL.LoadImageFromScreen()); }
            RL.EndDrawing();
        }
        return shot!;
    }

    private static void AssertNear((int R, int G, int B) want, (int R, int G, int B) got, int tolerance, string what)
    {
        bool ok = Math.Abs(want.R - got.R) <= tolerance && Math.Abs(want.G - got.G) <= tolerance && Math.Abs(want.B - got.B) <= tolerance;
        Assert.True(ok, $"{what}: expected about {want}, got {got}");
    }

    /// <summary>
    /// Ordinary alpha blending with the top colour in 0..1 and the lower one in 0..255: white at
    /// alpha 0.5 over 30 gives 127.5 + 15 = 142.5, rounded to the even 142. The result can serve as
    /// the lower colour of the next layer.
    /// </summary>
    private static (int, int, int) Over(Corvane.Color top, (double R, double G, double B) under) =>
        ((int)Math.Round(top.R * 255 * top.A + under.R * (1 - top.A)),
         (int)Math.Round(top.G * 255 * top.A + under.G * (1 - top.A)),
         (int)Math.Round(top.B * 255 * top.A + under.B * (1 - top.A)));

    private static RectTransform TopLeft(RectTransform r, float x, float y, float w, float h)
    {
        r.AnchorMin = r.AnchorMax = r.Pivot = new Vector2(0, 1);
        // Canvas y grows upwards, so the sign is turned to let callers give distances downwards.
        // They count from the parent's corner: a control at (20, 180) in the panel at (20, 20)
        // starts at pixel (40, 200).
        r.AnchoredPosition = new Vector2(x, -y);
        r.SizeDelta = new Vector2(w, h);
        return r;
    }

    [Fact]
    public void A_panel_with_rich_text_and_controls_is_drawn_in_the_window()
    {
        using var host = new Rendering.WindowTestHost();
        var renderer = Assert.IsType<RaylibUiRenderer>(UiSystem.Renderer);
        UiSystem.Install(renderer, new ManualPointerSource { Present = false }); // the real mouse would hover at random

        var canvas = UiFactory.Canvas("Screen");
        canvas.ScaleWithScreen = false; // one canvas unit per pixel keeps the expected pixels simple
        var panel = UiFactory.Panel(canvas.Transform);
        TopLeft(panel.Rect, 20, 20, 500, 460);
        var label = UiFactory.Label(panel.Transform, "<b>Bold</b> Bold\n<size=64>Big</size>", 32);
        TopLeft(label.Rect, 20, 20, 460, 130);
        var button = UiFactory.Button(panel.Transform, "Go");
        TopLeft(button.Rect, 20, 180, 180, 44);
        var slider = UiFactory.Slider(panel.Transform, 0, 1, 0.25f);
        TopLeft(slider.Rect, 20, 240, 240, 24);
        var dropdown = UiFactory.Dropdown(panel.Transform, ["Low", "Medium", "High"]);
        dropdown.Value = 1;
        TopLeft(dropdown.Rect, 20, 300, 240, 40);

        using (var shot = Frames(3))
        {
            shot.Save("ui-panel.png");
            Assert.False(renderer.UsesBuiltinFont, "DejaVu Sans should be found through fontconfig");
            var bg = (Background.R * 1.0, Background.G * 1.0, Background.B * 1.0);
            var panelPx = Over(UiTheme.Panel, bg);
            AssertNear(panelPx, shot.At(40, 440), 3, "panel");

            // The label: bold draws more ink than the same word in the regular face, and the big line is tall.
            var layout = label.EnsureLayout(renderer, 1f);
            var lr = label.Rect.ScreenRect;
            // Gives the box of one run in screen pixels: the width is the sum of its glyph
            // advances, and the height is the cell, font size times CellScale.
            UiRect RunBox(int i)
            {
                ref var run = ref layout.Runs[i];
                float w = 0;
                for (int k = 0; k < run.Count; k++) w += renderer.GlyphAdvance(run.Face, run.Size * renderer.CellScale, layout.Out[run.Start + k]);
                return new UiRect(lr.X + run.X, lr.Y + run.Y, w, run.Size * renderer.CellScale);
            }
            // Bold "Bold", regular " Bold" and the large "Big". The leading space of the second
            // adds no ink, so the first two compare the same letters.
            Assert.Equal(3, layout.RunCount);
            var bold = shot.InkIn(RunBox(0));
            var regular = shot.InkIn(RunBox(1));
            var big = shot.InkIn(RunBox(2));
            Assert.True(regular.Count > 100, $"regular text ink {regular.Count}");
            Assert.True(bold.Count > regular.Count * 1.15, $"bold ink {bold.Count} vs regular {regular.Count}");
            Assert.True(big.Bottom - big.Top >= 42, $"the 64-size line's letters are {big.Bottom - big.Top} px tall");
            Assert.True(regular.Bottom - regular.Top is >= 20 and <= 28, $"the 32-size letters are {regular.Bottom - regular.Top} px tall");

            var buttonPx = Over(UiTheme.Control, panelPx);
            // The point is 10 pixels inside the button's left edge and halfway down, clear of the
            // centred caption. Its colour is blended over the panel's result and not over the
            // window background.
            AssertNear(buttonPx, shot.At(50, 222), 4, "button");
            Assert.True(shot.InkIn(button.Rect.ScreenRect).Count > 40, "button caption");

            // Slider at a quarter: accent fill, dark track, white handle at 25 %.
            AssertNear((255, 148, 41), shot.At(60, 272), 4, "slider fill");
            AssertNear(Over(UiTheme.Track, panelPx), shot.At(200, 272), 4, "slider track");
            // The slider covers x 40 to 280, so a value of 0.25 puts the handle at 40 + 60 = 100.
            // The samples at 60 and 200 therefore lie on either side of it.
            AssertNear((255, 255, 255), shot.At(100, 264), 4, "slider handle");

            AssertNear(Over(UiTheme.Control, panelPx), shot.At(46, 340), 4, "dropdown");
            Assert.True(shot.InkIn(new UiRect(52, 320, 190, 40)).Count > 80, "dropdown caption");
        }

        // Opened, the list lies below with the chosen row in the accent colour.
        dropdown.Open();
        using (var shot = Frames(2))
        {
            shot.Save("ui-dropdown.png");
            // The list starts at 360, under the dropdown: 4 of padding, 32 for the first row and
            // 16 to the middle of the second one, "Medium", chosen by Value = 1.
            AssertNear((255, 148, 41), shot.At(50, 360 + 4 + 32 + 16), 4, "highlighted row");
            // The height of 104 is three rows of 32 plus 4 of padding above and below.
            Assert.True(shot.InkIn(new UiRect(40, 360, 240, 104)).Count > 150, "list texts");
        }
        dropdown.Close();

        // An unchanged UI draws frame after frame without allocating.
        Frames(5).Dispose();
        long before = GC.GetAllocatedBytesForCurrentThread();
        // The loop is written out because Frames would allocate a Shot for its picture and spoil
        // the measurement.
        for (int i = 0; i < 30; i++) { RL.BeginDrawing(); RL.ClearBackground(Background); Runtime.Frame(1f / 60f); RL.EndDrawing(); }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);

        // A font that cannot be loaded: the built-in font draws instead, with a warning.
        var fallback = new RaylibUiRenderer(new RaylibUiFontFiles("no-such-font.ttf", null, null, null));
        // The renderer is replaced under a living canvas, so the existing label must be laid out
        // and drawn anew with the other font.
        UiSystem.Install(fallback, new ManualPointerSource { Present = false });
        label.Text = "Fallback";
        using (var shot = Frames(2))
        {
            Assert.True(fallback.UsesBuiltinFont);
            Assert.True(host.Captured.Has(LogLevel.Warning, "built-in font"));
            Assert.True(shot.InkIn(label.Rect.ScreenRect).Count > 100, "fallback text");
        }
    }
}
