using System.Numerics;
using Corvane;
using Corvane.UI;

namespace Kelvaro.Content;

/// <summary>
/// The console canvas, made once at start-up and kept across loads: it carries the log console
/// (back-quote opens it) and the overlays that must outlive scenes.
/// </summary>
public static class ConsoleCanvasTemplate
{
    /// <summary>The template's address.</summary>
    public const string Address = "ui/console_canvas";

    /// <summary>On top of everything, the loading screen included.</summary>
    public const int SortOrder = 1000;

    /// <summary>Builds the canvas with its closed log console.</summary>
    public static SceneObject Build()
    {
        var canvas = UiFactory.Canvas("Console Canvas", SortOrder);

        var panel = UiFactory.Panel(canvas.Transform, "Log Panel");
        panel.RaycastTarget = false; // the console shows; it never takes the pointer from the game
        panel.Color = new Color(0f, 0f, 0f, 0.72f);
        var r = panel.Rect;
        r.AnchorMin = new Vector2(0f, 0.55f); r.AnchorMax = new Vector2(1f, 1f);
        r.OffsetMin = new Vector2(8f, 0f); r.OffsetMax = new Vector2(-8f, -8f);

        var text = UiFactory.Label(panel.Transform, "", 15f, "Log Text");
        text.RichText = false; // log lines are shown as written, markup and all
        text.RaycastTarget = false;
        text.Alignment = Alignment.BottomLeft;
        text.ClipToRect = true;
        text.Rect.AnchorMin = Vector2.Zero; text.Rect.AnchorMax = Vector2.One;
        text.Rect.OffsetMin = new Vector2(12f, 8f); text.Rect.OffsetMax = new Vector2(-12f, -8f);

        var console = canvas.SceneObject.AddComponent<LogConsole>();
        console.panel = panel.SceneObject;
        console.text = text;
        return canvas.SceneObject;
    }
}
