using System.Diagnostics;

namespace Corvane.Backends.Raylib;

/// <summary>The font files of the UI's four faces; a missing face falls back to the regular one.</summary>
public sealed record RaylibUiFontFiles(string? Regular, string? Bold, string? Italic, string? BoldItalic)
{
    /// <summary>The family's faces as fontconfig resolves them (DejaVu Sans unless asked otherwise); nulls where it has none.</summary>
    public static RaylibUiFontFiles FromFontconfig(string family = "DejaVu Sans")
    {
        // The four look-ups run side by side: each is a process of its own, and start-up waits for them.
        Process?[] runs = [Start(family), Start(family + ":style=Bold"), Start(family + ":style=Oblique"), Start(family + ":style=Bold Oblique")];
        return new(Finish(runs[0]), Finish(runs[1]), Finish(runs[2]), Finish(runs[3]));
    }

    private static Process? Start(string pattern)
    {
        try
        {
            var psi = new ProcessStartInfo("fc-match") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            psi.ArgumentList.Add("-f");
            psi.ArgumentList.Add("%{file}");
            psi.ArgumentList.Add(pattern);
            return Process.Start(psi);
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or IOException or InvalidOperationException)
        {
            return null;
        }
    }

    private static string? Finish(Process? p)
    {
        if (p == null) return null;
        using (p)
        {
            try
            {
                string path = p.StandardOutput.ReadToEnd().Trim();
                if (!p.WaitForExit(5000)) { try { p.Kill(); } catch (InvalidOperationException) { } return null; }
                return p.ExitCode == 0 && path.Length > 0 && File.Exists(path) ? path : null;
            }
            catch (Exception e) when (e is IOException or InvalidOperationException)
            {
                return null;
            }
        }
    }
}
