using System.Diagnostics;

namespace Corvane.Services;

/// <summary>
/// The desktop's file picker: the native dialog (zenity or kdialog) where one is installed, started
/// with an argument list and never through a shell; otherwise, and in headless runs, the in-game
/// picker. One request at a time: a second one while a dialog is open completes with none.
/// </summary>
public sealed class DesktopFilePicker : IFilePicker
{
    private bool _busy;

    /// <summary>Extensions the engine decodes, by the MIME type that names them.</summary>
    private static readonly (string Mime, string Extension)[] ImageTypes =
        [("image/png", "png"), ("image/jpeg", "jpg"), ("image/jpeg", "jpeg"), ("image/bmp", "bmp"), ("image/x-tga", "tga")];

    /// <summary>The file extensions (without dot) matching <paramref name="mimeTypes"/>; empty for any file.</summary>
    public static List<string> ExtensionsFor(IReadOnlyList<string> mimeTypes)
    {
        var list = new List<string>();
        foreach (var mime in mimeTypes)
            foreach (var (m, ext) in ImageTypes)
                if ((mime == "image/*" || mime == m) && !list.Contains(ext)) list.Add(ext);
        return list;
    }

    /// <inheritdoc />
    public void PickFile(IReadOnlyList<string> mimeTypes, Action<string?> completed)
    {
        if (_busy) { Log.Warning("A file picker is already open."); completed(null); return; }
        var extensions = ExtensionsFor(mimeTypes);
        var start = Application.IsHeadless ? null : NativeDialog(extensions);
        Process? process = null;
        if (start != null)
        {
            try { process = Process.Start(start); }
            catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
            {
                Log.Warning($"The file dialog '{start.FileName}' did not start ({e.Message}); using the in-game picker.");
            }
        }
        if (process == null)
        {
            InGameFilePicker.Open(extensions, completed);
            return;
        }
        _busy = true;
        _ = new MainThreadCompletion<string?>(ReadChoice(process), path => { _busy = false; completed(path); }, "The file dialog");
    }

    private static async Task<string?> ReadChoice(Process process)
    {
        using (process)
        {
            // Read both streams so a chatty dialog never blocks on a full pipe.
            var errors = process.StandardError.ReadToEndAsync();
            string output = await process.StandardOutput.ReadToEndAsync().ConfigureAwait(false);
            await errors.ConfigureAwait(false);
            await process.WaitForExitAsync().ConfigureAwait(false);
            // Both dialogs exit with 0 and print the path on a choice, and exit non-zero on cancel.
            string path = output.TrimEnd('\r', '\n');
            return process.ExitCode == 0 && path.Length > 0 ? path : null;
        }
    }

    private static ProcessStartInfo? NativeDialog(List<string> extensions)
    {
        string patterns = string.Join(' ', extensions.ConvertAll(e => "*." + e));
        if (ExecutableSearch.Find("zenity") is { } zenity)
        {
            var s = Start(zenity);
            s.ArgumentList.Add("--file-selection");
            s.ArgumentList.Add("--title=Choose a picture");
            if (patterns.Length > 0) s.ArgumentList.Add("--file-filter=Images | " + patterns);
            return s;
        }
        if (ExecutableSearch.Find("kdialog") is { } kdialog)
        {
            var s = Start(kdialog);
            s.ArgumentList.Add("--title");
            s.ArgumentList.Add("Choose a picture");
            s.ArgumentList.Add("--getopenfilename");
            s.ArgumentList.Add(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile));
            if (patterns.Length > 0) s.ArgumentList.Add(patterns + "|Images");
            return s;
        }
        return null;
    }

    private static ProcessStartInfo Start(string file) => new(file)
    {
        UseShellExecute = false,
        RedirectStandardOutput = true,
        RedirectStandardError = true,
        CreateNoWindow = true,
    };
}
