using System.Numerics;

namespace Corvane.UI;

/// <summary>
/// The UI as a whole: the canvases, the draw backend and pointer source in use, the selected
/// control, and the frame stage that lays out, routes input and draws. Main thread only.
/// </summary>
public static class UiSystem
{
    private static readonly List<Canvas> Canvases = new(8);
    private static long _canvasSeq;
    private static bool _sortDirty;
    private static readonly Listeners CancelListeners = new();
    private static readonly Listeners<Selectable> HighlightListeners = new();
    private static readonly Listeners<Selectable> PressListeners = new();

    internal static int StructureVersion;

    /// <summary>The draw backend (a recording one until a host installs another).</summary>
    public static IUiRenderer Renderer { get; private set; } = new RecordingUiRenderer();
    /// <summary>Where pointer, keys and typed text come from.</summary>
    public static IPointerSource Pointer { get; private set; } = new ManualPointerSource();
    /// <summary>The frame stage plugged into <see cref="Runtime.UIStage"/>.</summary>
    public static UiStage Stage { get; } = new();
    /// <summary>The selected control (keyboard and gamepad focus), or null.</summary>
    public static Selectable? Selected { get; private set; }
    /// <summary>True while the pointer is over something that catches rays.</summary>
    public static bool IsPointerOverUi { get; internal set; }
    /// <summary>The window size the UI was last laid out for, in pixels.</summary>
    public static Vector2 ScreenSize => Renderer.ScreenSize;

    /// <summary>Raised when Esc or the gamepad's back button is pressed and no text field or open list used it (menus go back).</summary>
    public static event Action Cancelled { add => CancelListeners.Add(value); remove => CancelListeners.Remove(value); }

    /// <summary>Raised when the pointer comes onto an interactable control, or keys or a gamepad select one (interface sounds).</summary>
    public static event Action<Selectable> ControlHighlighted { add => HighlightListeners.Add(value); remove => HighlightListeners.Remove(value); }

    /// <summary>Raised when an interactable control is pressed by the pointer or submitted by a key or button.</summary>
    public static event Action<Selectable> ControlPressed { add => PressListeners.Add(value); remove => PressListeners.Remove(value); }

    static UiSystem() => RunState.Join(ResetRun);

    /// <summary>Uses <paramref name="renderer"/> and <paramref name="pointer"/> from now on, with nothing selected; returns the stage to run as <see cref="Runtime.UIStage"/>.</summary>
    public static UiStage Install(IUiRenderer renderer, IPointerSource pointer)
    {
        ArgumentNullException.ThrowIfNull(renderer);
        if (!ReferenceEquals(Renderer, renderer) && Renderer is IDisposable old) old.Dispose();
        Renderer = renderer;
        Pointer = pointer ?? throw new ArgumentNullException(nameof(pointer));
        ResetRun();
        return Stage;
    }

    // No selection, no listeners, the stage's pointer state forgotten.
    private static void ResetRun()
    {
        Selected = null;
        IsPointerOverUi = false;
        CancelListeners.Clear();
        HighlightListeners.Clear();
        PressListeners.Clear();
        Stage.Reset();
        StructureVersion++;
    }

    /// <summary>Makes <paramref name="s"/> the selected control (null clears the selection).</summary>
    public static void Select(Selectable? s)
    {
        if (s != null && !s.IsActiveAndEnabled) s = null;
        if (Selected == s) return;
        var old = Selected;
        Selected = s;
        if (old != null && old.IsAlive) old.SelectionChanged(false);
        if (s != null && Selected == s) s.SelectionChanged(true);
    }

    /// <summary>Brings every canvas's structure and layout up to date now (normally done by the UI stage each frame).</summary>
    public static void UpdateLayout() => Stage.Prepare();

    /// <summary>The object whose graphic is top-most under a window point (pixels, origin top-left) and catches rays, or null.</summary>
    public static SceneObject? Raycast(Vector2 screenPoint) => Stage.Raycast(screenPoint)?.SceneObject;

    internal static void MarkStructureChanged() => StructureVersion++;
    internal static void MarkSortChanged() => _sortDirty = true;

    internal static void Register(Canvas c)
    {
        if (Canvases.Contains(c)) return;
        c.RegisterSeq = ++_canvasSeq;
        c.BuiltVersion = -1;
        Canvases.Add(c);
        _sortDirty = true;
    }

    internal static void Unregister(Canvas c) => Canvases.Remove(c);

    internal static List<Canvas> SortedCanvases()
    {
        if (_sortDirty)
        {
            Canvases.Sort(CanvasOrder.Instance);
            _sortDirty = false;
        }
        return Canvases;
    }

    internal static void RaiseCancelled() => CancelListeners.Raise("cancel");
    internal static void RaiseHighlighted(Selectable s) => HighlightListeners.Raise(s, "control highlight");
    internal static void RaisePressed(Selectable s) => PressListeners.Raise(s, "control press");

    private sealed class CanvasOrder : IComparer<Canvas>
    {
        public static readonly CanvasOrder Instance = new();
        public int Compare(Canvas? a, Canvas? b)
        {
            int o = a!.SortOrder.CompareTo(b!.SortOrder);
            return o != 0 ? o : a.RegisterSeq.CompareTo(b.RegisterSeq);
        }
    }
}
