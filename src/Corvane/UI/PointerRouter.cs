/*
 * Runs once per frame through Process: it raycasts the stage, refreshes one shared event object,
 * updates hover, then handles the button and finally the wheel. Comparing the button with the
 * state kept from the previous call tells a new press from a held one and from a release. The
 * handlers for a press are looked up when it starts and kept until it ends, so drag and up still
 * reach them after the pointer has moved elsewhere.
 */
using System.Numerics;

namespace Corvane.UI;

/// <summary>
/// Turns the pointer's state into events for the top-most ray-catching graphic under it. Each
/// event goes to the first enabled handler on the hit object or its ancestors; enter and exit go
/// to every handler along the chain that the pointer entered or left. Up goes to the object that
/// got the down; click only when the press also ends over it (and no drag took it over).
/// </summary>
internal sealed class PointerRouter
{
    /// <summary>
    /// Distance in window pixels from the press position, not per frame: pressed at x = 100, moving
    /// to 103 sends nothing, while 104 starts the drag and sends OnDrag with a Delta of 1.
    /// </summary>
    private const float DragThreshold = 4f;
    /// <summary>The touch id a mouse press on a touch control uses.</summary>
    internal const int MouseTouchId = 1;

    private readonly PointerEventData _data = new();
    /// <summary>
    /// Both lists run from the hit object up to its root; UpdateHover swaps them each frame to
    /// reuse their storage.
    /// </summary>
    private List<SceneObject> _hover = new(8), _next = new(8);
    private bool _down;
    private IPointerDownHandler? _pressTarget;
    private IPointerUpHandler? _upTarget;
    private IPointerClickHandler? _clickTarget;
    private IDragHandler? _dragTarget;
    private Vector2 _last;
    private bool _mouseTouching;

    /// <summary>
    /// Forgets hover and press without sending exit or up events. If the button is still held, the
    /// next Process call treats it as a new press.
    /// </summary>
    public void Reset()
    {
        _hover.Clear(); _next.Clear();
        _down = false;
        _mouseTouching = false;
        _pressTarget = null; _upTarget = null; _clickTarget = null; _dragTarget = null;
    }

    public void Process(PointerState s, UiStage stage)
    {
        float screenH = UiSystem.ScreenSize.Y;
        var hitGraphic = s.Present ? stage.Raycast(s.Position) : null;
        var hit = hitGraphic?.SceneObject;
        UiSystem.IsPointerOverUi = hit != null;
        // Flips y from top-left to bottom-left origin: with a height of 720, y = 100 becomes 620.
        var pos = new Vector2(s.Position.X, screenH - s.Position.Y);
        _data.PointerId = 0;
        _data.Delta = pos - _last;
        _data.Position = pos;
        _data.Target = hit;
        _data.Scroll = s.Wheel;
        _last = pos;

        UpdateHover(hit);

        if (s.Pressed && !_down)
        {
            _down = true;
            _data.PressPosition = pos;
            _data.IsDragging = false;
            _pressTarget = Find<IPointerDownHandler>(hit);
            // A component handling both down and up gets the pair; otherwise the nearest up
            // handler is searched for separately.
            _upTarget = _pressTarget as IPointerUpHandler ?? Find<IPointerUpHandler>(hit);
            _clickTarget = Find<IPointerClickHandler>(hit);
            _dragTarget = Find<IDragHandler>(hit);
            if (Find<Selectable>(hit) == null) UiSystem.Select(null);
            if (s.FromMouse && Find<ITouchControl>(hit) != null)
            {
                _mouseTouching = true;
                Input.InputSystem.QueueTouch(MouseTouchId, pos);
            }
            if (_pressTarget != null) Send(_pressTarget, static (h, d) => h.OnPointerDown(d));
        }
        else if (s.Pressed && _down)
        {
            if (_mouseTouching && _data.Delta != Vector2.Zero) Input.InputSystem.QueueTouch(MouseTouchId, pos);
            if (_dragTarget != null && Alive(_dragTarget))
            {
                if (!_data.IsDragging && Vector2.Distance(pos, _data.PressPosition) >= DragThreshold) _data.IsDragging = true;
                if (_data.IsDragging && _data.Delta != Vector2.Zero) Send(_dragTarget, static (h, d) => h.OnDrag(d));
            }
        }
        else if (!s.Pressed && _down)
        {
            _down = false;
            if (_mouseTouching) { _mouseTouching = false; Input.InputSystem.QueueTouchEnd(MouseTouchId); }
            if (_upTarget != null && Alive(_upTarget)) Send(_upTarget, static (h, d) => h.OnPointerUp(d));
            // The handler is searched for again under the release point and compared by handler,
            // not by graphic, so pressing a button's label and releasing on its background still
            // clicks.
            if (_clickTarget != null && Alive(_clickTarget) && !(_data.IsDragging && _dragTarget != null)
                && ReferenceEquals(Find<IPointerClickHandler>(hit), _clickTarget))
                Send(_clickTarget, static (h, d) => h.OnPointerClick(d));
            _data.IsDragging = false;
            _pressTarget = null; _upTarget = null; _clickTarget = null; _dragTarget = null;
        }

        if (s.Wheel != 0f && Find<IScrollHandler>(hit) is { } scroll) Send(scroll, static (h, d) => h.OnScroll(d));
    }

    private void UpdateHover(SceneObject? hit)
    {
        _next.Clear();
        for (var t = hit?.Transform; t != null; t = t.Parent) _next.Add(t.SceneObject);
        for (int i = 0; i < _hover.Count; i++)
        {
            var o = _hover[i];
            if (!_next.Contains(o) && o.IsAlive) SendAll<IPointerExitHandler>(o, static (h, d) => h.OnPointerExit(d));
        }
        // Walks backwards so that parents are entered before their children, whereas exits above
        // run from child to parent.
        for (int i = _next.Count - 1; i >= 0; i--)
        {
            var o = _next[i];
            if (!_hover.Contains(o)) SendAll<IPointerEnterHandler>(o, static (h, d) => h.OnPointerEnter(d));
        }
        (_hover, _next) = (_next, _hover);
    }

    /// <summary>The first enabled component of type <typeparamref name="T"/> on <paramref name="o"/> or above it.</summary>
    internal static T? Find<T>(SceneObject? o) where T : class
    {
        for (var t = o?.Transform; t != null; t = t.Parent)
        {
            var comps = t.SceneObject.Components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is T h && comps[i].IsActiveAndEnabled) return h;
        }
        return null;
    }

    /// <summary>
    /// Kept handlers may be destroyed during a press, so this is checked before using them; a
    /// disabled one still passes.
    /// </summary>
    private static bool Alive(object handler) => handler is Component { IsAlive: true };

    /// <summary>
    /// Catches the handler's exception so that the rest of the frame's events and state changes
    /// still happen.
    /// </summary>
    private void Send<T>(T handler, Action<T, PointerEventData> call) where T : class
    {
        try { call(handler, _data); }
        catch (Exception e)
        {
            if (handler is Component c) Runtime.LogHookFailure(c, e);
            else Log.Error($"A pointer handler threw {e.GetType().Name}: {e.Message}");
        }
    }

    private void SendAll<T>(SceneObject o, Action<T, PointerEventData> call) where T : class
    {
        var comps = o.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is T h && comps[i].IsActiveAndEnabled) Send(h, call);
    }
}
