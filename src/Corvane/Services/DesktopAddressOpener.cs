using System.Diagnostics;

namespace Corvane.Services;

/// <summary>Opens addresses with the desktop's opener (xdg-open), started with an argument list, never through a shell.</summary>
public sealed class DesktopAddressOpener : IAddressOpener
{
    /// <inheritdoc />
    public bool OpenAddress(string address)
    {
        if (!Uri.TryCreate(address, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttps && uri.Scheme != Uri.UriSchemeHttp))
        {
            Log.Error($"Not opening '{address}': only http and https addresses are opened.");
            return false;
        }
        string? opener = ExecutableSearch.Find("xdg-open");
        if (opener == null)
        {
            Log.Error($"Cannot open '{uri.AbsoluteUri}': xdg-open is not installed.");
            return false;
        }
        var start = new ProcessStartInfo(opener) { UseShellExecute = false };
        start.ArgumentList.Add(uri.AbsoluteUri);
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
}
