/*
 * Checks how text input scripts are parsed and played back, one change per line with its frame
 * number in front. Parse drops a bad line, logs an error and carries on, so the tests create a
 * host first and read the errors from its captured log. The playback test hands the parsed script
 * to InputSystem.Play and steps the host, noting the frame in which an action starts or is
 * canceled.
 */
using Corvane.Backends.Headless;
using Corvane.Input;
using Xunit;
using static Corvane.Tests.Input.InputFixtures;

namespace Corvane.Tests.Input;

public class InputScriptTests
{
    [Fact]
    public void Malformed_lines_are_reported_with_their_number_and_skipped()
    {
        using var host = new HeadlessHost();
        var script = InputScript.Parse("""
            # a comment
            10 key w 1
            oops key w 1
            12 key nosuchkey 1
            13 sing w 1
            14 key w
            15 axis leftStick 1
            16 touch 0 a,b
            17 key w 0
            18 button buttonSouth 1
            19 touch 2 10,20
            """, "demo.txt");
        Assert.Equal(4, script.Count);
        var errors = host.Captured.Lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Text).ToList();
        Assert.Equal(6, errors.Count);
        foreach (int line in new[] { 3, 4, 5, 6, 7, 8 })
            Assert.Contains(errors, e => e.StartsWith($"Input script demo.txt, line {line}:", StringComparison.Ordinal) && e.EndsWith("the line is skipped.", StringComparison.Ordinal));
    }

    [Fact]
    public void Unknown_names_list_the_names_that_exist()
    {
        using var host = new HeadlessHost();
        InputScript.Parse("1 key upArow 1\n2 axis leftStik/x 1\n", "demo.txt");
        var errors = host.Captured.Lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Text).ToList();
        Assert.Contains(errors, e => e.Contains("no key 'upArow'") && e.Contains("upArrow") && e.Contains("space") && e.Contains("f12"));
        // Buttons and dpad directions are listed as axis names too, next to the stick axes.
        Assert.Contains(errors, e => e.Contains("no axis 'leftStik/x'") && e.Contains("leftStick/x") && e.Contains("buttonSouth") && e.Contains("dpad/up"));
    }

    [Fact]
    public void A_binary_or_huge_file_reports_a_few_dozen_lines_then_counts_the_rest()
    {
        using var host = new HeadlessHost();
        var bytes = new char[4000];
        // The fixed seed gives the same characters on each run, so a failure can be repeated.
        var rng = new Random(7);
        for (int i = 0; i < bytes.Length; i++) bytes[i] = (char)rng.Next(0, 256);
        string binary = new string(bytes) + "\n" + string.Concat(Enumerable.Repeat("junk\n", 203_000)) + "5 key w 1\n";
        // Blank lines and lines starting with # are not bad, and the final minus one takes off the
        // good line at the end.
        int lines = binary.Split('\n').Count(l => l.Trim().Length > 0 && l.Trim()[0] != '#') - 1;
        var script = InputScript.Parse(binary, "blob.bin");
        Assert.Equal(1, script.Count); // the good line still plays
        var errors = host.Captured.Lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Text).ToList();
        // The first ReportedBadLines lines get a message each, and one more message sums up the
        // rest.
        Assert.Equal(InputScript.ReportedBadLines + 1, errors.Count);
        Assert.Equal($"Input script blob.bin: … and {lines - InputScript.ReportedBadLines:N0} more bad lines, skipped.", errors[^1]);
        // The random text holds control characters, and none of them may reach the log.
        Assert.DoesNotContain(errors, e => e.Any(char.IsControl));
    }

    [Fact]
    public void A_script_feeds_its_changes_at_their_frames_in_file_order()
    {
        using var host = new HeadlessHost();
        var action = Enabled("Button", "", false, Single("A", "<Keyboard>/w"), Single("A", "<Gamepad>/buttonSouth"));
        var frames = new List<string>();
        int frame = -1;
        // The handlers capture the variable frame itself, not its value now, so an entry carries
        // the number of the frame being stepped.
        action.Started += _ => frames.Add($"{frame} started");
        action.Canceled += _ => frames.Add($"{frame} canceled");
        // Frame 5 stands before frame 2 on purpose: playback goes by frame. The two lines for
        // frame 8 share a frame, and there the file order decides, so both the press and the
        // release are seen.
        InputSystem.Play(InputScript.Parse("""
            5 key w 0
            2 key w 1
            8 key w 1
            8 key w 0
            9 button buttonSouth 1
            11 button buttonSouth 0
            """, "test"));
        // The loop counts in the captured variable, and its 14 frames run past the last entry at
        // 11, so the script can finish.
        for (frame = 0; frame < 14; frame++) host.Step();
        Assert.Equal(["2 started", "5 canceled", "8 started", "8 canceled", "9 started", "11 canceled"], frames);
        // The test connects no gamepad itself; playing the button lines is enough.
        Assert.True(InputSystem.Gamepads[0].Connected);
        Assert.True(InputSystem.Script!.Finished);
    }

    [Fact]
    public void A_missing_script_file_is_reported()
    {
        using var host = new HeadlessHost();
        // A new Guid in the name makes sure that the path does not exist.
        Assert.False(InputScript.Start(Path.Combine(Path.GetTempPath(), "no-such-input-script-" + Guid.NewGuid().ToString("N"))));
        Assert.True(host.Captured.Has(LogLevel.Error, "cannot be read"));
    }
}
