using System.Numerics;
using Corvane.Backends.Headless;
using Corvane.UI;

namespace Corvane.Tests.UI;

/// <summary>Shorthands for UI tests on the headless host: its recording renderer and scripted pointer.</summary>
internal static class UiTestKit
{
    public static RecordingUiRenderer Renderer => (RecordingUiRenderer)UiSystem.Renderer;
    public static ManualPointerSource Pointer => (ManualPointerSource)UiSystem.Pointer;

    /// <summary>Moves the pointer to a window point (pixels, top-left origin) and runs a frame.</summary>
    public static void MoveTo(this HeadlessHost host, Vector2 p)
    {
        Pointer.Position = p;
        host.Step();
    }

    /// <summary>Presses and releases at a window point, one frame each.</summary>
    public static void Click(this HeadlessHost host, Vector2 p)
    {
        host.MoveTo(p);
        Pointer.Pressed = true; host.Step();
        Pointer.Pressed = false; host.Step();
    }

    /// <summary>Presses keys for one frame.</summary>
    public static void Press(this HeadlessHost host, UiKeys keys)
    {
        Pointer.Press(keys);
        host.Step();
    }

    /// <summary>The centre of a component's rectangle on screen.</summary>
    public static Vector2 Center(UiComponent c) => c.Rect.ScreenRect.Center;

    /// <summary>A rectangle object under <paramref name="parent"/> with the given anchors, pivot, position and size.</summary>
    public static RectTransform Rect(Transform parent, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 pos, Vector2 size, string name = "Rect")
    {
        var r = UiFactory.Rect(parent, name);
        r.AnchorMin = anchorMin; r.AnchorMax = anchorMax; r.Pivot = pivot; r.AnchoredPosition = pos; r.SizeDelta = size;
        return r;
    }
}
