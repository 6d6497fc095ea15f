using System.Text;
using Corvane;
using Corvane.Input;
using Corvane.UI;

namespace Kelvaro;

/// <summary>
/// The log console on the console canvas: the back-quote key opens and closes a panel that shows
/// the newest lines of the log. While closed it only watches the key and allocates nothing.
/// </summary>
public sealed class LogConsole : Component
{
    /// <summary>Lines remembered.</summary>
    public int capacity = 256;
    /// <summary>Lines shown when open.</summary>
    public int visibleLines = 16;
    /// <summary>The panel shown while open.</summary>
    public SceneObject? panel;
    /// <summary>The label the lines go into.</summary>
    public Label? text;

    private LogRingBuffer? _ring;
    private InputControl? _key;
    private bool _keyWasDown;
    private int _shownVersion = -1;
    private readonly StringBuilder _builder = new(2048);

    /// <summary>The lines kept so far (null before the console is enabled).</summary>
    public LogRingBuffer? Lines => _ring;
    /// <summary>Whether the panel is showing.</summary>
    public bool IsOpen { get; private set; }

    /// <inheritdoc />
    protected override void OnCreated()
    {
        _ring = new LogRingBuffer(capacity);
        panel?.SetActive(false);
    }

    /// <inheritdoc />
    protected override void OnEnabled() { if (_ring != null) Log.AddSink(_ring); }

    /// <inheritdoc />
    protected override void OnDisabled() { if (_ring != null) Log.RemoveSink(_ring); }

    /// <summary>Opens or closes the panel.</summary>
    public void SetOpen(bool open)
    {
        IsOpen = open;
        panel?.SetActive(open);
        _shownVersion = -1;
    }

    /// <inheritdoc />
    protected override void OnFrame()
    {
        _key ??= InputSystem.Keyboard?.Key("backquote");
        bool down = _key != null && _key.IsPressed;
        if (down && !_keyWasDown) SetOpen(!IsOpen);
        _keyWasDown = down;
        if (IsOpen && _ring != null && text != null && _ring.Version != _shownVersion) Refresh();
    }

    private void Refresh()
    {
        _shownVersion = _ring!.Version;
        _builder.Clear();
        int n = Math.Min(visibleLines, _ring.Count);
        for (int age = n - 1; age >= 0; age--)
        {
            var (level, line) = _ring.FromNewest(age);
            if (level == LogLevel.Error) _builder.Append("Error: ");
            else if (level == LogLevel.Warning) _builder.Append("Warning: ");
            _builder.Append(line);
            if (age > 0) _builder.Append('\n');
        }
        text!.Text = _builder.ToString();
    }
}
