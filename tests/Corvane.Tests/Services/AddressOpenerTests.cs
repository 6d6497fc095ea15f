/*
 * Checks which program and arguments DesktopAddressOpener.Command picks for a URI, without
 * launching anything. The macOS and Windows cases are data rows, while the Linux case depends on
 * what the process finds on PATH and so swaps that variable for a temporary folder.
 */
using Corvane.Services;
using Xunit;

namespace Corvane.Tests.Services;

public sealed class AddressOpenerTests
{
    [Theory]
    [InlineData(DesktopAddressOpener.Desktop.MacOS, "/usr/bin/open", new[] { "https://example.org/a b?c=1&d=2" })]
    [InlineData(DesktopAddressOpener.Desktop.Windows, "rundll32.exe", new[] { "url.dll,FileProtocolHandler", "https://example.org/a b?c=1&d=2" })]
    internal void Each_desktop_uses_its_own_opener_with_the_address_as_one_argument(DesktopAddressOpener.Desktop desktop, string program, string[] arguments)
    {
        var uri = new Uri("https://example.org/a b?c=1&d=2");
        var command = DesktopAddressOpener.Command(desktop, uri);
        Assert.NotNull(command);
        // A suffix match, so the program may carry a directory in front of the expected name.
        Assert.EndsWith(program, command.Value.Program, StringComparison.Ordinal);
        // The address is passed whole, escaped by the URI, never split or handed to a shell.
        Assert.Equal(arguments.Select(a => a.Contains("example") ? uri.AbsoluteUri : a), command.Value.Arguments);
    }

    [Fact]
    public void Linux_uses_xdg_open_from_the_path_or_reports_it_missing()
    {
        var uri = new Uri("https://example.org/");
        string saved = Environment.GetEnvironmentVariable("PATH") ?? "";
        string dir = Directory.CreateTempSubdirectory("corvane-path-").FullName;
        try
        {
            // PATH now holds one empty folder, so an opener installed on the machine cannot be
            // found and the result is null.
            Environment.SetEnvironmentVariable("PATH", dir);
            Assert.Null(DesktopAddressOpener.Command(DesktopAddressOpener.Desktop.Linux, uri));
            File.WriteAllText(Path.Combine(dir, "xdg-open"), "");
            // An empty file with the right name is enough to be found.
            var command = DesktopAddressOpener.Command(DesktopAddressOpener.Desktop.Linux, uri);
            Assert.Equal(Path.Combine(dir, "xdg-open"), command!.Value.Program);
            Assert.Equal([uri.AbsoluteUri], command.Value.Arguments);
        }
        finally
        {
            // PATH belongs to the whole process, so it is put back even when an assertion fails.
            Environment.SetEnvironmentVariable("PATH", saved);
            Directory.Delete(dir, true);
        }
    }
}
