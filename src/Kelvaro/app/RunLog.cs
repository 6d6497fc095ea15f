using Corvane;

namespace Kelvaro;

/// <summary>
/// The run's log file: "kelvaro.log" in the data folder, the previous run's kept beside it as
/// "kelvaro.log.1", and the trace of a crash written into it before the process ends. A data folder
/// that cannot be written leaves the game logging to the terminal only.
/// </summary>
public static class RunLog
{
    /// <summary>Name of the log file in the data folder.</summary>
    public const string FileName = "kelvaro.log";

    private static bool _crashHandler;

    /// <summary>Opens the log in <paramref name="folder"/> and adds it to the log's sinks; null (with one warning on the terminal) when it cannot be written.</summary>
    public static FileLogSink? Start(string folder)
    {
        if (!_crashHandler)
        {
            _crashHandler = true;
            AppDomain.CurrentDomain.UnhandledException += (_, e) => WriteCrash(e.ExceptionObject);
        }
        var sink = FileLogSink.TryOpen(Path.Combine(folder, FileName));
        if (sink != null) Log.AddSink(sink);
        return sink;
    }

    /// <summary>Removes and closes the log opened by <see cref="Start"/>.</summary>
    public static void Stop(FileLogSink? sink)
    {
        if (sink != null) Log.RemoveSink(sink);
    }

    /// <summary>Writes the trace of an unhandled exception to every sink.</summary>
    internal static void WriteCrash(object exception) =>
        Log.Error("The game stopped on an unexpected error:" + Environment.NewLine + exception);
}
