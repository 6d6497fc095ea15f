using System.Globalization;
using System.Numerics;

namespace Corvane.Input;

/// <summary>
/// Input replayed from text for automated play and demos. Each line is <c>FRAME KIND NAME VALUE</c>:
/// <c>key</c> (a keyboard key: <c>120 key w 1</c>), <c>button</c> and <c>axis</c> (a control of the first
/// gamepad, such as <c>buttonSouth</c> or <c>leftStick/x</c>, or any full path such as
/// <c>&lt;Touchscreen&gt;/tilt/x</c>), and <c>touch</c> (a touch id with <c>X,Y</c> in pixels, or <c>up</c>).
/// Frames count from 0 at the first input update; lines of one frame apply in file order. Blank lines
/// and lines starting with '#' are ignored; malformed lines are logged with their number and skipped
/// (the first <see cref="ReportedBadLines"/> of them, then one line counting the rest).
/// </summary>
public sealed class InputScript
{
    private enum Kind : byte { Value, Touch, Lift }

    private readonly record struct Entry(int Frame, int Line, Kind Kind, InputControl? Control, int TouchId, Vector2 Value);

    /// <summary>Malformed lines reported one by one; the rest are counted in one summary line.</summary>
    public const int ReportedBadLines = 30;
    /// <summary>Largest script file read, in bytes.</summary>
    public const long MaxFileBytes = 64L << 20;

    private readonly Entry[] _entries;
    private int _next;

    private InputScript(Entry[] entries) => _entries = entries;

    /// <summary>Number of input changes the script holds.</summary>
    public int Count => _entries.Length;
    /// <summary>True once every change has been fed.</summary>
    public bool Finished => _next >= _entries.Length;

    /// <summary>Reads the script file at <paramref name="path"/> and plays it from the next frame; false (with an error logged) when it cannot be read.</summary>
    public static bool Start(string path)
    {
        string text;
        try
        {
            long size = new FileInfo(path).Length;
            if (size > MaxFileBytes)
            {
                Log.Error($"The input script '{path}' is {size:N0} bytes, more than the {MaxFileBytes:N0} a script may be; it is not played.");
                return false;
            }
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Error($"The input script '{path}' cannot be read: {e.Message}");
            return false;
        }
        var script = Parse(text, path);
        InputSystem.Play(script);
        Log.Info($"Replaying {script.Count} input changes from '{path}'.");
        return true;
    }

    /// <summary>Reads a script from <paramref name="text"/> against the installed devices; <paramref name="source"/> names it in the messages about skipped lines.</summary>
    public static InputScript Parse(string text, string source)
    {
        var entries = new List<Entry>();
        var lines = text.Split('\n');
        int bad = 0;
        for (int n = 0; n < lines.Length; n++)
        {
            string line = lines[n].Trim();
            if (line.Length == 0 || line[0] == '#') continue;
            if (TryParseLine(line, n + 1, out var entry, out var why)) entries.Add(entry);
            else if (++bad <= ReportedBadLines) Log.Error($"Input script {source}, line {n + 1}: {Printable(why)}; the line is skipped.");
        }
        if (bad > ReportedBadLines)
            Log.Error(string.Format(CultureInfo.InvariantCulture, "Input script {0}: … and {1:N0} more bad lines, skipped.", source, bad - ReportedBadLines));
        // Stable by frame: lines of one frame keep their order.
        entries.Sort(static (a, b) => a.Frame != b.Frame ? a.Frame.CompareTo(b.Frame) : a.Line.CompareTo(b.Line));
        return new InputScript([.. entries]);
    }

    /// <summary>Queues the changes of <paramref name="frame"/>.</summary>
    internal void Feed(int frame)
    {
        while (_next < _entries.Length && _entries[_next].Frame <= frame)
        {
            var e = _entries[_next++];
            switch (e.Kind)
            {
                case Kind.Value:
                    if (!e.Control!.Device.Connected) InputSystem.QueueConnection(e.Control.Device, true);
                    InputSystem.QueueValue(e.Control, e.Value.X);
                    break;
                case Kind.Touch: InputSystem.QueueTouch(e.TouchId, e.Value); break;
                case Kind.Lift: InputSystem.QueueTouchEnd(e.TouchId); break;
            }
        }
    }

    private static bool TryParseLine(string line, int number, out Entry entry, out string why)
    {
        entry = default;
        var f = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
        if (f.Length != 4) { why = $"expected FRAME KIND NAME VALUE, found {f.Length} fields"; return false; }
        if (!int.TryParse(f[0], NumberStyles.None, CultureInfo.InvariantCulture, out int frame))
        { why = $"the frame '{f[0]}' is not a whole number of at least 0"; return false; }
        string kind = f[1].ToLowerInvariant();
        if (kind == "touch")
        {
            if (!int.TryParse(f[2], NumberStyles.None, CultureInfo.InvariantCulture, out int id))
            { why = $"the touch id '{f[2]}' is not a whole number of at least 0"; return false; }
            if (f[3].Equals("up", StringComparison.OrdinalIgnoreCase))
            { entry = new Entry(frame, number, Kind.Lift, null, id, default); why = ""; return true; }
            var xy = f[3].Split(',');
            if (xy.Length != 2 || !TryNumber(xy[0], out float x) || !TryNumber(xy[1], out float y))
            { why = $"the touch value '{f[3]}' is neither X,Y nor up"; return false; }
            entry = new Entry(frame, number, Kind.Touch, null, id, new Vector2(x, y));
            why = "";
            return true;
        }
        InputControl? control = kind switch
        {
            "key" => f[2].StartsWith('<') ? InputSystem.FindControl(f[2]) : InputSystem.Keyboard.Key(f[2]),
            "button" or "axis" => f[2].StartsWith('<') ? InputSystem.FindControl(f[2]) : InputSystem.Gamepads[0].FindControl(f[2]),
            _ => null,
        };
        if (kind is not ("key" or "button" or "axis")) { why = $"the kind '{f[1]}' is not key, button, axis or touch"; return false; }
        if (control == null) { why = $"there is no {kind} '{f[2]}' ({(kind == "key" ? "keys: " + string.Join(", ", Keyboard.KeyNames) : "pad controls: " + PadControlNames)})"; return false; }
        if (!control.IsLeaf) { why = $"'{f[2]}' is made of other controls; name one of {string.Join(", ", control.Children.Select(c => c.Name))}"; return false; }
        if (!TryNumber(f[3], out float value)) { why = $"the value '{f[3]}' is not a number"; return false; }
        entry = new Entry(frame, number, Kind.Value, control, 0, new Vector2(value, 0f));
        why = "";
        return true;
    }

    /// <summary>The names a button or axis line may use for the first pad, comma-separated.</summary>
    public static string PadControlNames => _padNames ??= string.Join(", ", InputSystem.Gamepads[0].LeafControls.Select(c => c.RelativePath));
    private static string? _padNames;

    // A binary file's bytes must not reach the terminal as control codes.
    private static string Printable(string text)
    {
        foreach (char c in text)
            if (char.IsControl(c)) return string.Create(text.Length, text, static (span, t) => { for (int i = 0; i < t.Length; i++) span[i] = char.IsControl(t[i]) ? '?' : t[i]; });
        return text;
    }

    private static bool TryNumber(string s, out float v) =>
        float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out v) && float.IsFinite(v);
}
