/*
 * Tests the program from outside and in part. Option checks call ProgramOptions.Parse, which
 * gathers its complaints in Errors; most others run the program through ProgramRun and judge it by
 * exit code, output, error text and log files. The crash test drives RunLog directly in a
 * temporary folder of its own.
 */
using Corvane;
using Xunit;

namespace Kelvaro.Tests.AppShell;

/// <summary>The command line's refusals and exit codes, and the files a run writes (log, previous log, crash trace) in folders that may not be writable.</summary>
public sealed class CommandLineAndFilesTests
{
    /// <summary>
    /// The first string is the expected piece of an error and the rest form the command line. The
    /// widths 20000 and 32 fall on either side of the accepted range.
    /// </summary>
    [Theory]
    [InlineData("Unknown option -window", "-window", "800x600")]
    [InlineData("add --race", "--laps", "3")]
    [InlineData("add --race", "--reverse")]
    [InlineData("add --race", "--name", "Ada")]
    [InlineData("cannot be used with --headless", "--headless", "--screenshot", "a.png")]
    [InlineData("from 64 to 16384", "--window", "20000x600")]
    [InlineData("from 64 to 16384", "--window", "32x600")]
    public void Options_that_cannot_work_are_refused(string fragment, params string[] args)
    {
        var o = ProgramOptions.Parse(args);
        Assert.Contains(o.Errors, e => e.Contains(fragment, StringComparison.Ordinal));
    }

    /// <summary>
    /// A value may begin with a dash when an option expects one, as "-Bob" does after --name. The
    /// window case uses both limits, 16384 and 64, which are themselves allowed.
    /// </summary>
    [Theory]
    [InlineData("--race", "single", "--laps", "3", "--name", "-Bob")]
    [InlineData("-loadlevel:scenes/dev/lookdev", "--headless", "-benchmarkFlythrough")]
    [InlineData("--window", "16384x64", "--screenshot", "a.png")]
    public void Sensible_options_pass(params string[] args) => Assert.Empty(ProgramOptions.Parse(args).Errors);

    [Fact]
    public void An_unknown_scene_alone_stops_the_run_and_lists_the_scenes()
    {
        using var run = new ProgramRun();
        var (code, _, err) = run.Run("-loadlevel:scenes/nowhere", "--headless", "--frames", "2");
        Assert.NotEqual(0, code);
        Assert.Contains("scenes/nowhere", err);
        Assert.Contains("scenes/main_menu", err);
        Assert.Contains("scenes/paddle_course", err);
    }

    [Fact]
    public void A_screenshot_that_cannot_be_written_fails_the_run()
    {
        using var run = new ProgramRun();
        // An ordinary file stands where the path needs a folder, so the write fails even for a
        // user whose rights override folder permissions.
        string blocker = Path.Combine(run.Root, "not-a-folder");
        File.WriteAllText(blocker, "");
        var (code, _, err) = run.Run("--frames", "2", "--screenshot", Path.Combine(blocker, "shot.png"));
        Assert.Equal(1, code);
        Assert.Contains("Screenshot could not be written", err);
    }

    [Fact]
    public void A_window_larger_than_the_screen_is_refused_in_words()
    {
        using var run = new ProgramRun();
        // Both sides lie within 64 to 16384, so the parser accepts them and the refusal has to
        // come from the comparison with the screen.
        var (code, _, err) = run.Run("--window", "16000x9000", "--frames", "2");
        Assert.NotEqual(0, code);
        Assert.Contains("does not fit on the screen", err);
    }

    [Fact]
    public void A_display_that_does_not_answer_is_reported_not_a_crash()
    {
        // No X server listens on this number; the windowing library would crash on it.
        using var run = new ProgramRun { Display = ":4711" };
        var (code, _, err) = run.Run("--frames", "2");
        Assert.Equal(1, code);
        Assert.Contains("X display ':4711' cannot be opened", err);
    }

    public static TheoryData<string> UnwritableDataFolders => new() { "file", "parent-file", "read-only" };

    /// <summary>
    /// Three obstacles are tried: the data folder is itself a file, its parent is a file, or it is
    /// a folder without write permission. The run must still exit with 0 and reach the menu.
    /// </summary>
    [Theory]
    [MemberData(nameof(UnwritableDataFolders))]
    public void An_unwritable_data_folder_logs_to_the_terminal_and_plays_on(string kind)
    {
        using var run = new ProgramRun();
        string blocker = Path.Combine(run.Root, "blocker");
        switch (kind)
        {
            case "file": File.WriteAllText(blocker, ""); run.DataHome = blocker; break;
            case "parent-file": File.WriteAllText(blocker, ""); run.DataHome = Path.Combine(blocker, "below"); break;
            default:
                // Unix file modes do not exist on Windows, so this case ends there without
                // checking anything.
                if (OperatingSystem.IsWindows()) return;
                Directory.CreateDirectory(blocker);
                File.SetUnixFileMode(blocker, UnixFileMode.UserRead | UnixFileMode.UserExecute);
                run.DataHome = blocker;
                break;
        }
        // Probed before the run, because an account such as root can write despite the mode and
        // would then see no warning.
        bool writable = kind == "read-only" && CanWrite(blocker);
        var (code, output, err) = run.Run("--headless", "--frames", "30");
        Assert.Equal(0, code);
        Assert.Contains("scene scenes/main_menu loaded", output);
        if (writable) return; // running with rights that ignore the folder's mode: the log was simply written
        // The warning must come once for the whole run, not once for each line that fails to reach
        // the file.
        int said = CountOf(err, "cannot be written");
        Assert.Equal(1, said);
        Assert.Contains(Path.Combine(run.DataHome, "kelvaro", "kelvaro.log"), err);
        if (kind != "read-only") Assert.Contains(blocker + " is a file", err);
    }

    [Fact]
    public void Each_run_keeps_the_previous_log_beside_its_own()
    {
        using var run = new ProgramRun();
        Assert.Equal(0, run.Run("--headless", "--frames", "10", "--seed", "1").Code);
        string log = Path.Combine(run.LogFolder, "kelvaro.log");
        string first = File.ReadAllText(log);
        Assert.Contains("main_menu", first);
        Assert.Equal(0, run.Run("--headless", "--frames", "10", "--seed", "2").Code);
        // The earlier log must survive unchanged under the .1 name. The runs use different seeds,
        // and the last assert needs the new log to differ from the old one.
        Assert.Equal(first, File.ReadAllText(log + ".1"));
        Assert.NotEqual(first, File.ReadAllText(log));
    }

    [Fact]
    public void A_crash_trace_goes_to_the_log_file()
    {
        string folder = Directory.CreateTempSubdirectory("kelvaro-crash-").FullName;
        var sink = RunLog.Start(folder);
        Assert.NotNull(sink);
        try
        {
            try { ThrowFromHere(); }
            catch (InvalidOperationException e) { RunLog.WriteCrash(e); }
        }
        finally { RunLog.Stop(sink); }
        string text = File.ReadAllText(Path.Combine(folder, RunLog.FileName));
        Assert.Contains("unexpected error", text);
        Assert.Contains(nameof(ThrowFromHere), text); // the stack trace, not only the message
        Directory.Delete(folder, true);
    }

    /// <summary>
    /// An exception gets its stack trace by being thrown, and this method's name is what the test
    /// looks for in that trace.
    /// </summary>
    private static void ThrowFromHere() => throw new InvalidOperationException("deck fell off");

    /// <summary>
    /// Tries a real write and removes the probe file again. Only a denied access counts as "no";
    /// other failures, such as a missing folder, reach the caller.
    /// </summary>
    private static bool CanWrite(string folder)
    {
        try { File.WriteAllText(Path.Combine(folder, ".probe"), ""); File.Delete(Path.Combine(folder, ".probe")); return true; }
        catch (UnauthorizedAccessException) { return false; }
    }

    /// <summary>
    /// Each search resumes one character after the last match, so overlapping matches count: "aa"
    /// occurs twice in "aaa". The fragment must not be empty, since the search would then run past
    /// the end of the text and throw.
    /// </summary>
    private static int CountOf(string text, string fragment)
    {
        int n = 0;
        for (int at = text.IndexOf(fragment, StringComparison.Ordinal); at >= 0; at = text.IndexOf(fragment, at + 1, StringComparison.Ordinal)) n++;
        return n;
    }
}
