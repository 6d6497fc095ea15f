using System.Diagnostics;

namespace Kelvaro.Tests.AppShell;

/// <summary>Runs the built game as its own process, with its data and config folders in a fresh temporary folder.</summary>
internal sealed class ProgramRun : IDisposable
{
    public string Root { get; } = Directory.CreateTempSubdirectory("kelvaro-run-").FullName;
    public string DataHome { get; set; }
    public string ConfigHome { get; set; }
    /// <summary>The X display the game is given; null keeps the test's own.</summary>
    public string? Display { get; set; }

    public ProgramRun()
    {
        DataHome = Path.Combine(Root, "data");
        ConfigHome = Path.Combine(Root, "config");
    }

    /// <summary>The game's log folder under <see cref="DataHome"/>.</summary>
    public string LogFolder => Path.Combine(DataHome, "kelvaro");

    /// <summary>Runs the game with <paramref name="args"/> and waits for it (at most two minutes).</summary>
    public (int Code, string Out, string Err) Run(params string[] args)
    {
        var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, WorkingDirectory = Root };
        info.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Kelvaro.dll"));
        foreach (var a in args) info.ArgumentList.Add(a);
        info.Environment["XDG_DATA_HOME"] = DataHome;
        info.Environment["XDG_CONFIG_HOME"] = ConfigHome;
        if (Display != null) info.Environment["DISPLAY"] = Display;
        using var p = Process.Start(info)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(120_000)) { p.Kill(true); throw new TimeoutException("The game did not end: " + string.Join(' ', args)); }
        return (p.ExitCode, stdout.Result, stderr.Result);
    }

    public void Dispose()
    {
        const UnixFileMode All = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute;
        try
        {
            if (!OperatingSystem.IsWindows())
                foreach (var dir in Directory.EnumerateDirectories(Root, "*", SearchOption.AllDirectories)) File.SetUnixFileMode(dir, All);
            Directory.Delete(Root, true);
        } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
