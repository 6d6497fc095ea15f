using System.Diagnostics;

namespace Corvane.Services;

/// <summary>
/// Opens addresses with the desktop's own opener (xdg-open on Linux, open on macOS, the URL handler
/// through rundll32 on Windows), started with an argument list, never through a shell.
/// </summary>
public sealed class DesktopAddressOpener : IAddressOpener
{
    /// <summary>The desktops this opener knows.</summary>
    internal enum Desktop { Linux, MacOS, Windows }

    /// <summary>The desktop the program runs on.</summary>
    internal static Desktop Current => OperatingSystem.IsWindows() ? Desktop.Windows : OperatingSystem.IsMacOS() ? Desktop.MacOS : Desktop.Linux;

    /// <inheritdoc />
    public bool OpenAddress(string address)
    {
        if (!Uri.TryCreate(address, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttps && uri.Scheme != Uri.UriSchemeHttp))
        {
            Log.Error($"Not opening '{address}': only http and https addresses are opened.");
            return false;
        }
        var command = Command(Current, uri);
        if (command == null)
        {
            Log.Error($"Cannot open '{uri.AbsoluteUri}': xdg-open is not installed.");
            return false;
        }
        var start = new ProcessStartInfo(command.Value.Program) { UseShellExecute = false };
        foreach (var a in command.Value.Arguments) start.ArgumentList.Add(a);
        try
        {
            using var p = Process.Start(start);
            return p != null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            Log.Error($"Cannot open '{uri.AbsoluteUri}': {e.Message}");
            return false;
        }
    }

    /// <summary>The program and arguments that open <paramref name="uri"/> on <paramref name="desktop"/>; null when the opener is not installed.</summary>
    internal static (string Program, string[] Arguments)? Command(Desktop desktop, Uri uri) => desktop switch
    {
        Desktop.MacOS => ("/usr/bin/open", [uri.AbsoluteUri]),
        Desktop.Windows => (Path.Combine(Environment.SystemDirectory, "rundll32.exe"), ["url.dll,FileProtocolHandler", uri.AbsoluteUri]),
        _ => ExecutableSearch.Find("xdg-open") is { } opener ? (opener, [uri.AbsoluteUri]) : null,
    };
}
