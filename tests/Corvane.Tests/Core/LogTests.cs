/*
 * Sends a line with malformed UTF-16 through Log while two sinks are attached, one that throws on
 * each write and one that writes to a file in a temporary folder. Both lines must reach the file
 * and neither call may throw.
 */
using Corvane;
using Xunit;

namespace Corvane.Tests.Core;

public sealed class LogTests
{
    private sealed class ThrowingSink : ILogSink
    {
        public void Write(LogLevel level, string text) => throw new ArgumentException("encoder says no");
    }

    [Fact]
    public void Text_that_is_not_valid_utf_16_is_written_and_no_sink_can_throw_into_the_caller()
    {
        string folder = Directory.CreateTempSubdirectory("corvane-log-").FullName;
        string path = Path.Combine(folder, "run.log");
        var file = new FileLogSink(path);
        var broken = new ThrowingSink();
        Log.AddSink(broken);
        Log.AddSink(file);
        try
        {
            // A name cut between the two halves of an emoji: a lone high surrogate.
            Log.Info("Boat Ab\uD83D finished 1st");
            Log.Info("after");
        }
        finally
        {
            // Log's sinks are shared by the whole process, so they are taken off even when a call
            // fails; otherwise later logging would still reach them.
            Log.RemoveSink(broken);
            Log.RemoveSink(file);
        }
        string[] lines = File.ReadAllLines(path);
        Assert.Contains(lines, l => l.EndsWith("Boat Ab\uFFFD finished 1st", StringComparison.Ordinal));
        Assert.Contains(lines, l => l.EndsWith("after", StringComparison.Ordinal));
        Directory.Delete(folder, true);
    }
}
