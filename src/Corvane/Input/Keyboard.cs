namespace Corvane.Input;

/// <summary>The keyboard: one button control per key, named as bindings write them ("w", "upArrow", "space", "f5", "1").</summary>
public sealed class Keyboard : InputDevice
{
    /// <summary>Every key name, in the order of <see cref="InputDevice.LeafControls"/>.</summary>
    public static readonly IReadOnlyList<string> KeyNames = BuildNames();

    internal Keyboard() : base("Keyboard", "Keyboard", connected: true)
    {
        foreach (var n in KeyNames) AddLeaf(n);
    }

    private char[] _typed = new char[16];
    private int _typedCount;

    /// <summary>The control of key <paramref name="name"/>, or null.</summary>
    public InputControl? Key(string name) => FindControl(name);

    /// <summary>Characters typed during the latest input update, in order.</summary>
    public ReadOnlySpan<char> Typed => _typed.AsSpan(0, _typedCount);

    internal void AddTyped(char c)
    {
        if (_typedCount == _typed.Length) Array.Resize(ref _typed, _typed.Length * 2);
        _typed[_typedCount++] = c;
    }

    internal override void BeginUpdate() => _typedCount = 0;

    internal override void ResetState()
    {
        base.ResetState();
        _typedCount = 0;
    }

    private static string[] BuildNames()
    {
        var names = new List<string>();
        for (char c = 'a'; c <= 'z'; c++) names.Add(c.ToString());
        for (char c = '0'; c <= '9'; c++) names.Add(c.ToString());
        for (int i = 1; i <= 12; i++) names.Add("f" + i);
        names.AddRange([
            "space", "enter", "escape", "tab", "backspace", "delete", "insert", "home", "end", "pageUp", "pageDown",
            "upArrow", "downArrow", "leftArrow", "rightArrow",
            "leftShift", "rightShift", "leftCtrl", "rightCtrl", "leftAlt", "rightAlt",
            "minus", "equals", "comma", "period", "slash", "semicolon", "quote",
            "leftBracket", "rightBracket", "backslash", "backquote",
        ]);
        return [.. names];
    }
}
