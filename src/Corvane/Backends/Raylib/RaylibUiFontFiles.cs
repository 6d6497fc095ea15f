using System.Diagnostics;

namespace Corvane.Backends.Raylib;

/// <summary>The font files of the UI's four faces; a missing face falls back to the regular one.</summary>
public sealed record RaylibUiFontFiles(string? Regular, string? Bold, string? Italic, string? BoldItalic)
{
    /// <summary>The family's faces as fontconfig resolves them (DejaVu Sans unless asked otherwise); nulls where it has none.</summary>
    public static RaylibUiFontFiles FromFontconfig(string family = "DejaVu Sans") => new(
        Match(family), Match(family + ":style=Bold"), Match(family + ":style=Oblique"), Match(family + ":style=Bold Oblique"));

    private static string? Match(string pattern)
    {
        try
        {
            var psi = new ProcessStartInfo("fc-match") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            psi.ArgumentList.Add("-f");
            psi.ArgumentList.Add("%{file}");
            psi.ArgumentList.Add(pattern);
            using var p = Process.Start(psi);
            if (p == null) return null;
            string path = p.StandardOutput.ReadToEnd().Trim();
            if (!p.WaitForExit(5000)) { try { p.Kill(); } catch (InvalidOperationException) { } return null; }
            return p.ExitCode == 0 && path.Length > 0 && File.Exists(path) ? path : null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or IOException or InvalidOperationException)
        {
            return null;
        }
    }
}
