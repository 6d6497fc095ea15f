using System.Reflection;
using System.Runtime.InteropServices;

namespace Corvane;

/// <summary>Facts about the program and the machine, the data folders, memory counters and quitting.</summary>
public static class Application
{
    static Application() => RunState.Join(Reset);

    /// <summary>The product's name, set by the game at start (window title, menus).</summary>
    public static string ProductName { get; set; } = "Corvane";
    /// <summary>Name of the per-user data and config folders, set by the game at start before either path is read.</summary>
    public static string DataFolderName { get; set; } = "corvane";
    /// <summary>The engine's name and version as the game shows it.</summary>
    public const string EngineVersion = "Corvane 0.1";

    /// <summary>Build version of the entry program (informational version when present).</summary>
    public static string Version { get; } =
        (Assembly.GetEntryAssembly() ?? typeof(Application).Assembly).GetName().Version?.ToString(3) ?? "0.0.0";

    /// <summary>True when the engine was built in debug configuration.</summary>
    public static bool IsDebugBuild => Log.IsDebugBuild;

    /// <summary>The machine's name.</summary>
    public static string DeviceName => Environment.MachineName;
    /// <summary>The operating system's description.</summary>
    public static string OperatingSystem => RuntimeInformation.OSDescription;
    /// <summary>Processor description and logical core count.</summary>
    public static string ProcessorDescription { get; } = ReadCpuName();
    /// <summary>Logical processors.</summary>
    public static int ProcessorCount => Environment.ProcessorCount;
    /// <summary>Graphics device name, set by the render backend ("None" headless).</summary>
    public static string GraphicsDeviceName { get; set; } = "None";
    /// <summary>Graphics API version text, set by the render backend.</summary>
    public static string GraphicsDeviceVersion { get; set; } = "None";
    /// <summary>Name of the graphics API the render backend draws with ("None" headless).</summary>
    public static string GraphicsApi { get; set; } = "None";
    /// <summary>Reads the graphics memory the driver has handed out, in bytes; set by a backend whose driver can tell.</summary>
    public static Func<long>? GraphicsMemoryReader { get; set; }
    /// <summary>Graphics memory in use in bytes, or 0 when the driver cannot tell.</summary>
    public static long GraphicsMemoryBytes => GraphicsMemoryReader?.Invoke() ?? 0;
    /// <summary>True when the program runs without a window.</summary>
    public static bool IsHeadless { get; set; } = true;
    /// <summary>True while the window has the keyboard focus (always true without a window).</summary>
    public static bool IsFocused { get; set; } = true;

    /// <summary>Bytes the managed heap holds now.</summary>
    public static long ManagedHeapBytes => GC.GetTotalMemory(false);
    /// <summary>Managed bytes allocated by this thread since start (steady frames should not move it).</summary>
    public static long AllocatedBytesThisThread => GC.GetAllocatedBytesForCurrentThread();
    /// <summary>The process's resident memory.</summary>
    public static long ProcessMemoryBytes => Environment.WorkingSet;
    /// <summary>Installed memory of the machine in bytes.</summary>
    public static long SystemMemoryBytes => GC.GetGCMemoryInfo().TotalAvailableMemoryBytes;

    /// <summary>Per-user data folder ($XDG_DATA_HOME/<see cref="DataFolderName"/> or ~/.local/share/…); overridable for tests.</summary>
    public static string PersistentDataPath
    {
        get => _dataPath ??= XdgFolder("XDG_DATA_HOME", ".local/share");
        set => _dataPath = value;
    }
    private static string? _dataPath;

    /// <summary>Per-user config folder ($XDG_CONFIG_HOME/<see cref="DataFolderName"/> or ~/.config/…); overridable for tests.</summary>
    public static string ConfigPath
    {
        get => _configPath ??= XdgFolder("XDG_CONFIG_HOME", ".config");
        set => _configPath = value;
    }
    private static string? _configPath;

    /// <summary>Folder of the program's read-only assets (shaders, textures).</summary>
    public static string AssetsPath { get; set; } = Path.Combine(AppContext.BaseDirectory, "assets");

    /// <summary>True once quitting was asked for; the main loop ends after the current frame.</summary>
    public static bool QuitRequested { get; private set; }

    /// <summary>Raised once when quitting is asked for.</summary>
    public static event Action? Quitting;

    /// <summary>Asks the program to end after the current frame.</summary>
    public static void Quit()
    {
        if (QuitRequested) return;
        QuitRequested = true;
        Quitting?.Invoke();
    }

    internal static void Reset() { QuitRequested = false; Quitting = null; IsFocused = true; }

    private static string XdgFolder(string variable, string fallback)
    {
        string? root = Environment.GetEnvironmentVariable(variable);
        if (string.IsNullOrEmpty(root) || !Path.IsPathRooted(root))
            root = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), fallback);
        return Path.Combine(root, DataFolderName);
    }

    private static string ReadCpuName()
    {
        try
        {
            if (File.Exists("/proc/cpuinfo"))
                foreach (var line in File.ReadLines("/proc/cpuinfo"))
                    if (line.StartsWith("model name", StringComparison.Ordinal))
                        return line[(line.IndexOf(':') + 1)..].Trim();
        }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
        return RuntimeInformation.ProcessArchitecture.ToString();
    }
}
