using Corvane;

namespace Kelvaro;

/// <summary>
/// A log sink that keeps the last <see cref="Capacity"/> lines in a fixed ring; writing stores a
/// reference and allocates nothing. Safe to write from any thread and read on the main thread.
/// </summary>
public sealed class LogRingBuffer : ILogSink
{
    private readonly (LogLevel Level, string Text)[] _lines;
    private readonly object _gate = new();
    private int _next, _count;

    /// <summary>A ring of <paramref name="capacity"/> lines (at least one).</summary>
    public LogRingBuffer(int capacity) => _lines = new (LogLevel, string)[Math.Max(1, capacity)];

    /// <summary>Most lines kept.</summary>
    public int Capacity => _lines.Length;
    /// <summary>Lines kept now.</summary>
    public int Count { get { lock (_gate) return _count; } }
    /// <summary>Bumped by every line written; readers compare it to know when to redraw.</summary>
    public int Version { get; private set; }

    /// <inheritdoc />
    public void Write(LogLevel level, string text)
    {
        lock (_gate)
        {
            _lines[_next] = (level, text);
            _next = (_next + 1) % _lines.Length;
            if (_count < _lines.Length) _count++;
            Version++;
        }
    }

    /// <summary>Line <paramref name="age"/> counted back from the newest (0 = newest).</summary>
    public (LogLevel Level, string Text) FromNewest(int age)
    {
        lock (_gate)
        {
            if ((uint)age >= (uint)_count) throw new ArgumentOutOfRangeException(nameof(age), age, $"Only {_count} lines are kept.");
            int i = (_next - 1 - age + _lines.Length * 2) % _lines.Length;
            return _lines[i];
        }
    }
}
