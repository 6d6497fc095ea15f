using System.Diagnostics;

namespace Corvane;

/// <summary>Severity of a log line.</summary>
public enum LogLevel { Info, Warning, Error }

/// <summary>A receiver of log lines (console, file, test capture).</summary>
public interface ILogSink
{
    /// <summary>Receives one line; called on the thread that logged it, under the log's lock.</summary>
    void Write(LogLevel level, string text);
}

/// <summary>
/// The application log. Texts are kept word for word; sinks decide how to show them. Safe to
/// call from any thread (lines are serialised under one lock).
/// </summary>
public static class Log
{
    private static readonly object Gate = new();
    private static ILogSink[] _sinks = [new ConsoleLogSink()];

    /// <summary>True in debug builds of the engine: lines written with <see cref="DebugInfo"/> appear only then.</summary>
    public static bool IsDebugBuild =>
#if DEBUG
        true;
#else
        false;
#endif

    /// <summary>Writes an information line.</summary>
    public static void Info(string text) => Write(LogLevel.Info, text);
    /// <summary>Writes a warning line.</summary>
    public static void Warning(string text) => Write(LogLevel.Warning, text);
    /// <summary>Writes an error line.</summary>
    public static void Error(string text) => Write(LogLevel.Error, text);

    /// <summary>Writes an information line in debug builds only; the call and its arguments vanish from release builds.</summary>
    [Conditional("DEBUG")]
    public static void DebugInfo(string text) => Write(LogLevel.Info, text);

    /// <summary>Writes a line at <paramref name="level"/> to every sink.</summary>
    public static void Write(LogLevel level, string text)
    {
        lock (Gate)
        {
            foreach (var s in _sinks)
            {
                // A broken sink (a full disk, an encoder that rejects the text) must never take the game down.
                try { s.Write(level, text); }
                catch (Exception) { }
            }
        }
    }

    /// <summary>Adds a sink.</summary>
    public static void AddSink(ILogSink sink) { lock (Gate) _sinks = [.. _sinks, sink]; }

    /// <summary>Removes a sink (and disposes it when it is disposable).</summary>
    public static void RemoveSink(ILogSink sink)
    {
        lock (Gate) _sinks = Array.FindAll(_sinks, s => !ReferenceEquals(s, sink));
        (sink as IDisposable)?.Dispose();
    }

    /// <summary>Turns the console sink on or off (tests keep the console quiet).</summary>
    public static void SetConsole(bool on)
    {
        lock (Gate)
        {
            bool has = Array.Exists(_sinks, s => s is ConsoleLogSink);
            if (on && !has) _sinks = [.. _sinks, new ConsoleLogSink()];
            if (!on && has) _sinks = Array.FindAll(_sinks, s => s is not ConsoleLogSink);
        }
    }
}

/// <summary>Prints lines to standard output (information) or standard error (warnings, errors).</summary>
public sealed class ConsoleLogSink : ILogSink
{
    /// <inheritdoc />
    public void Write(LogLevel level, string text)
    {
        if (level == LogLevel.Info) Console.Out.WriteLine(text);
        else Console.Error.WriteLine(level == LogLevel.Warning ? "Warning: " + text : "Error: " + text);
    }
}

/// <summary>Appends lines with a time stamp and level to a file (the run's log under the data folder).</summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    // Text that is not valid UTF-16 (a lone surrogate) is written as a replacement mark, never thrown.
    private static readonly System.Text.Encoding Utf8 = new System.Text.UTF8Encoding(false, false);
    private readonly StreamWriter _writer;

    /// <summary>Opens (creating folders) and truncates <paramref name="path"/>; an existing file is first kept as <paramref name="path"/>.1, replacing the one before.</summary>
    /// <exception cref="IOException">The folder or the file cannot be made or written.</exception>
    /// <exception cref="UnauthorizedAccessException">The folder or the file is not writable.</exception>
    public FileLogSink(string path)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        if (File.Exists(path)) File.Move(path, path + ".1", overwrite: true);
        _writer = new StreamWriter(path, append: false, Utf8) { AutoFlush = true };
    }

    /// <summary>
    /// Opens the log at <paramref name="path"/> as the constructor does; when that fails, returns null
    /// and writes once to the other sinks what could not be written and why.
    /// </summary>
    public static FileLogSink? TryOpen(string path)
    {
        try { return new FileLogSink(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            Log.Warning($"The log file {path} cannot be written ({Reason(path, e)}); logging to the terminal only.");
            return null;
        }
    }

    // "Could not find a part of the path" hides the usual cause: some folder on the way is a file.
    private static string Reason(string path, Exception e)
    {
        for (var dir = Path.GetDirectoryName(Path.GetFullPath(path)); !string.IsNullOrEmpty(dir); dir = Path.GetDirectoryName(dir))
            if (File.Exists(dir)) return dir + " is a file, not a folder";
        return e.Message;
    }

    /// <inheritdoc />
    public void Write(LogLevel level, string text) =>
        _writer.WriteLine($"{DateTime.Now:HH:mm:ss.fff} {level,-7} {text}");

    /// <inheritdoc />
    public void Dispose() => _writer.Dispose();
}

/// <summary>Keeps every line in memory: tests read what was logged.</summary>
public sealed class CaptureLogSink : ILogSink
{
    private readonly List<(LogLevel Level, string Text)> _lines = [];

    /// <summary>The lines so far, oldest first.</summary>
    public IReadOnlyList<(LogLevel Level, string Text)> Lines { get { lock (_lines) return _lines.ToArray(); } }

    /// <inheritdoc />
    public void Write(LogLevel level, string text) { lock (_lines) _lines.Add((level, text)); }

    /// <summary>True when some line at <paramref name="level"/> contains <paramref name="fragment"/>.</summary>
    public bool Has(LogLevel level, string fragment) => Lines.Any(l => l.Level == level && l.Text.Contains(fragment, StringComparison.Ordinal));

    /// <summary>Forgets every line.</summary>
    public void Clear() { lock (_lines) _lines.Clear(); }
}
