namespace Corvane.UI;

/// <summary>
/// The handlers of one control event. Raising it calls each handler in subscription order; a
/// handler that throws is logged and the others still run. Subscribing twice calls twice.
/// Raising allocates nothing.
/// </summary>
internal sealed class Listeners<T>
{
    private Action<T>[] _items = [];

    public int Count => _items.Length;

    public void Add(Action<T>? a)
    {
        if (a == null) return;
        var n = new Action<T>[_items.Length + 1];
        _items.CopyTo(n, 0);
        n[^1] = a;
        _items = n;
    }

    public void Remove(Action<T>? a)
    {
        if (a == null) return;
        int i = Array.LastIndexOf(_items, a);
        if (i < 0) return;
        var n = new Action<T>[_items.Length - 1];
        Array.Copy(_items, 0, n, 0, i);
        Array.Copy(_items, i + 1, n, i, _items.Length - i - 1);
        _items = n;
    }

    public void Clear() => _items = [];

    public bool Contains(Action<T> a) => Array.IndexOf(_items, a) >= 0;

    public void Raise(T value, string what)
    {
        var items = _items; // handlers may subscribe or unsubscribe while this runs
        for (int i = 0; i < items.Length; i++)
        {
            try { items[i](value); }
            catch (Exception e) { Log.Error($"A {what} handler threw {e.GetType().Name}: {e.Message}\n{e.StackTrace}"); }
        }
    }
}

/// <summary>The handlers of an event without a value.</summary>
internal sealed class Listeners
{
    private readonly Listeners<int> _inner = new();
    private readonly Dictionary<Action, Action<int>> _wrappers = [];

    public int Count => _inner.Count;

    public void Add(Action? a)
    {
        if (a == null) return;
        // One wrapper per distinct handler so that removal finds it again.
        if (!_wrappers.TryGetValue(a, out var w)) { w = _ => a(); _wrappers[a] = w; }
        _inner.Add(w);
    }

    public void Remove(Action? a)
    {
        if (a == null || !_wrappers.TryGetValue(a, out var w)) return;
        _inner.Remove(w);
        // The last subscription gone, the handler (and the object behind it) is let go.
        if (!_inner.Contains(w)) _wrappers.Remove(a);
    }

    public void Clear() { _inner.Clear(); _wrappers.Clear(); }

    public void Raise(string what) => _inner.Raise(0, what);
}
