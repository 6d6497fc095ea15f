using System.Numerics;

namespace Corvane.Input;

/// <summary>
/// A touchscreen: up to <see cref="MaxTouches"/> touches ("touch0" …, "touch" is the first) each with
/// press, position (pixels, origin bottom left), delta of the current frame and id; the primary touch
/// (the first finger down when none was) with its tap count; and the device tilt where one exists.
/// A touch reads zero everywhere while it is not in contact. On the desktop the mouse acts as a
/// finger only when it presses an on-screen touch control.
/// </summary>
public sealed class Touchscreen : InputDevice
{
    /// <summary>Touches tracked at once; further fingers are ignored.</summary>
    public const int MaxTouches = 10;

    private readonly TouchSlot _primary;
    private readonly TouchSlot[] _slots = new TouchSlot[MaxTouches];
    private int _primarySlot = -1;
    private float _primaryDownAt;
    private float _lastPrimaryUpAt = float.NegativeInfinity;
    private int _lastTapCount;

    internal Touchscreen() : base("Touchscreen", "Touchscreen", connected: true)
    {
        _primary = MakeSlot("primaryTouch", withTapCount: true);
        for (int i = 0; i < MaxTouches; i++) _slots[i] = MakeSlot("touch" + i, withTapCount: false);
        AddVector("tilt");
    }

    /// <summary>Number of touches in contact now.</summary>
    public int ActiveTouchCount
    {
        get
        {
            int n = 0;
            foreach (var s in _slots) if (s.Active) n++;
            return n;
        }
    }

    /// <summary>The position of the <paramref name="index"/>-th touch in contact, counted in the order of the touch list; false when fewer touches are down.</summary>
    public bool TryGetTouchPosition(int index, out Vector2 position)
    {
        int n = 0;
        foreach (var s in _slots)
        {
            if (!s.Active) continue;
            if (n++ != index) continue;
            position = new Vector2(s.Position.A!.State, s.Position.B!.State);
            return true;
        }
        position = default;
        return false;
    }

    /// <inheritdoc />
    protected override string Canonical(string path)
    {
        if (path.Equals("touch", StringComparison.OrdinalIgnoreCase)) return "touch0";
        if (path.StartsWith("touch/", StringComparison.OrdinalIgnoreCase)) return "touch0" + path[5..];
        int slash = path.IndexOf('/');
        string head = slash < 0 ? path : path[..slash];
        foreach (var shorthand in (ReadOnlySpan<string>)["press", "position", "delta", "tapCount"])
            if (head.Equals(shorthand, StringComparison.OrdinalIgnoreCase)) return "primaryTouch/" + path;
        return path;
    }

    internal override void BeginUpdate()
    {
        ClearDelta(_primary);
        foreach (var s in _slots) ClearDelta(s);
    }

    internal override void ResetState()
    {
        base.ResetState();
        foreach (var s in _slots) s.Active = false;
        _primarySlot = -1;
        _primaryDownAt = 0f;
        _lastPrimaryUpAt = float.NegativeInfinity;
        _lastTapCount = 0;
    }

    /// <summary>A finger with <paramref name="id"/> touches down at <paramref name="position"/>, or moves there when already down.</summary>
    internal void Begin(int id, Vector2 position, float time)
    {
        if (FindSlot(id) >= 0) { Move(id, position); return; }
        int slot = Array.FindIndex(_slots, static s => !s.Active);
        if (slot < 0) return;
        var s = _slots[slot];
        s.Active = true;
        s.TouchId = id;
        Place(s, id, position);
        if (_primarySlot >= 0) return;
        _primarySlot = slot;
        _primaryDownAt = time;
        int taps = _lastTapCount > 0 && time - _lastPrimaryUpAt <= InputSystem.DefaultTapDelay ? _lastTapCount + 1 : 1;
        Place(_primary, id, position);
        InputSystem.SetNow(_primary.TapCount!, taps);
    }

    /// <summary>The finger <paramref name="id"/> moves to <paramref name="position"/>; the move adds to this frame's delta.</summary>
    internal void Move(int id, Vector2 position)
    {
        int slot = FindSlot(id);
        if (slot < 0) return;
        MoveSlot(_slots[slot], position);
        if (slot == _primarySlot) MoveSlot(_primary, position);
    }

    /// <summary>The finger <paramref name="id"/> lifts.</summary>
    internal void End(int id, float time)
    {
        int slot = FindSlot(id);
        if (slot < 0) return;
        _slots[slot].Active = false;
        Lift(_slots[slot]);
        if (slot != _primarySlot) return;
        _primarySlot = -1;
        // A short press is a tap; the next quick one continues the count.
        bool tap = time - _primaryDownAt <= InputSystem.DefaultTapTime;
        _lastTapCount = tap ? (int)_primary.TapCount!.State : 0;
        _lastPrimaryUpAt = time;
        InputSystem.SetNow(_primary.TapCount!, 0f);
        Lift(_primary);
    }

    /// <summary>The device tilt, each component −1..1 (zero where the device has no tilt sensor).</summary>
    public InputControl Tilt => Controls[^1];

    private int FindSlot(int id)
    {
        for (int i = 0; i < _slots.Length; i++) if (_slots[i].Active && _slots[i].TouchId == id) return i;
        return -1;
    }

    private TouchSlot MakeSlot(string name, bool withTapCount)
    {
        // The touch itself reads as its press.
        var root = AddGroup(name);
        var slot = new TouchSlot
        {
            Press = AddLeaf("press", root),
            Position = AddVector("position", root),
            Delta = AddVector("delta", root),
            Id = AddLeaf("touchId", root),
        };
        if (withTapCount) slot.TapCount = AddLeaf("tapCount", root);
        root.Link(slot.Press, null);
        return slot;
    }

    private static void Place(TouchSlot s, int id, Vector2 p)
    {
        InputSystem.SetNow(s.Id, id);
        InputSystem.SetNow(s.Position.A!, p.X);
        InputSystem.SetNow(s.Position.B!, p.Y);
        InputSystem.SetNow(s.Press, 1f);
    }

    private static void MoveSlot(TouchSlot s, Vector2 p)
    {
        InputSystem.SetNow(s.Delta.A!, s.Delta.A!.State + p.X - s.Position.A!.State);
        InputSystem.SetNow(s.Delta.B!, s.Delta.B!.State + p.Y - s.Position.B!.State);
        InputSystem.SetNow(s.Position.A!, p.X);
        InputSystem.SetNow(s.Position.B!, p.Y);
    }

    private static void Lift(TouchSlot s)
    {
        InputSystem.SetNow(s.Press, 0f);
        InputSystem.SetNow(s.Position.A!, 0f);
        InputSystem.SetNow(s.Position.B!, 0f);
        ClearDelta(s);
        InputSystem.SetNow(s.Id, 0f);
    }

    private static void ClearDelta(TouchSlot s)
    {
        InputSystem.SetNow(s.Delta.A!, 0f);
        InputSystem.SetNow(s.Delta.B!, 0f);
    }

    private sealed class TouchSlot
    {
        public bool Active;
        public int TouchId;
        public InputControl Press = null!, Position = null!, Delta = null!, Id = null!;
        public InputControl? TapCount;
    }
}
