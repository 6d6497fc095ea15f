using System.Numerics;

namespace Corvane.UI;

/// <summary>
/// The UI's part of the frame, after the 3D view: bring structure and layout up to date (only
/// canvases where something changed), read the pointer and keys, deliver pointer events and
/// keyboard navigation, update again for what the handlers changed, then draw every canvas in
/// sort order. An unchanged UI costs only the draw calls and allocates nothing.
/// </summary>
public sealed class UiStage : IFrameStage
{
    private readonly PointerState _state = new();
    private readonly PointerRouter _router = new();
    private Vector2 _lastScreen;
    private int _lastVersion = -1;

    /// <inheritdoc />
    public void Run()
    {
        Prepare();
        try { UiSystem.Pointer.Poll(_state); }
        catch (Exception e) { Log.Error($"Reading the pointer failed: {e.Message}"); _state.ClearFrame(); _state.Pressed = false; }
        _router.Process(_state, this);
        UiNavigation.Handle(_state);
        Prepare();
        Draw(UiSystem.Renderer);
    }

    internal void Reset()
    {
        _router.Reset();
        _lastVersion = -1;
        _lastScreen = default;
        _state.ClearFrame();
        _state.Pressed = false;
    }

    internal void Prepare()
    {
        var screen = UiSystem.Renderer.ScreenSize;
        bool resized = screen != _lastScreen;
        _lastScreen = screen;
        var list = UiSystem.SortedCanvases();
        if (_lastVersion != UiSystem.StructureVersion)
        {
            _lastVersion = UiSystem.StructureVersion;
            for (int i = 0; i < list.Count; i++) list[i].RefreshIsRoot();
        }
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (!c.IsRoot || !c.IsActiveAndEnabled) continue;
            if (resized) c.LayoutDirty = true;
            c.Prepare(screen);
        }
    }

    internal Graphic? Raycast(Vector2 screenPoint)
    {
        var list = UiSystem.SortedCanvases();
        for (int ci = list.Count - 1; ci >= 0; ci--)
        {
            var c = list[ci];
            if (!c.IsRoot || !c.IsActiveAndEnabled) continue;
            var draw = c.DrawList;
            for (int gi = draw.Count - 1; gi >= 0; gi--)
            {
                var g = draw[gi];
                if (g.RaycastTarget && g.IsActiveAndEnabled && g.Rect.ScreenRectPx.Contains(screenPoint)) return g;
            }
        }
        return null;
    }

    private static void Draw(IUiRenderer r)
    {
        r.BeginFrame();
        var list = UiSystem.SortedCanvases();
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (c.IsRoot && c.IsActiveAndEnabled) c.Draw(r);
        }
        r.EndFrame();
    }
}
