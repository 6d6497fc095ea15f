/*
 * Checks the log's ring buffer by itself, then the console that shows the log in a running shell.
 * The console test floods the log, toggles the panel with the back quote key and compares the text
 * with the newest lines.
 */
using Corvane;
using Xunit;

namespace Kelvaro.Tests.AppShell;

public class LogConsoleTests
{
    [Fact]
    public void The_ring_keeps_the_newest_lines_and_counts_back_from_the_newest()
    {
        var ring = new LogRingBuffer(3);
        // Five writes into three slots push out 1 and 2; age 0 is then the last write, and age 3
        // is out of range.
        for (int i = 1; i <= 5; i++) ring.Write(LogLevel.Info, i.ToString());
        Assert.Equal(3, ring.Count);
        Assert.Equal(["5", "4", "3"], Enumerable.Range(0, 3).Select(a => ring.FromNewest(a).Text));
        Assert.Throws<ArgumentOutOfRangeException>(() => ring.FromNewest(3));
    }

    [Fact]
    public void Back_quote_opens_the_console_on_the_last_lines_and_closes_it()
    {
        using var shell = new ShellFixture();
        var console = AppSettings.ConsoleCanvas!.GetComponent<LogConsole>()!;
        Assert.False(console.panel!.ActiveSelf);
        shell.Host.Step();                                  // the start-up lines of the first frame
        // With the error below this logs 41 lines, enough to fill the visible rows, so the row
        // count can be compared exactly.
        for (int i = 0; i < 40; i++) Log.Info($"line {i}");
        Log.Error("something broke");

        shell.Host.PressKey("backquote"); shell.Host.Step();
        shell.Host.Step();                                  // held: no second toggle
        shell.Host.ReleaseKey("backquote"); shell.Host.Step();
        Assert.True(console.IsOpen);
        Assert.True(console.panel.ActiveInHierarchy);
        var lines = console.text!.Text.Split('\n');
        Assert.Equal(console.visibleLines, lines.Length);
        Assert.Equal("Error: something broke", lines[^1]);
        Assert.Equal("line 39", lines[^2]);

        Log.Info("newer");
        // The open console picks up a new line on the next frame, without being toggled.
        shell.Host.Step();
        Assert.EndsWith("newer", console.text.Text);

        shell.Host.PressKey("backquote"); shell.Host.Step();
        shell.Host.ReleaseKey("backquote"); shell.Host.Step();
        Assert.False(console.IsOpen);
        Assert.False(console.panel.ActiveSelf);
    }
}
