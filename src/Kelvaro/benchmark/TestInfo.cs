using System.Globalization;
using System.Runtime.InteropServices;
using Corvane;
using Corvane.Rendering;
using Corvane.Scenes;

namespace Kelvaro.Benchmark;

/// <summary>Description of the machine, the build and the benchmark, twelve texts in this order.</summary>
public sealed class TestInfo
{
    /// <summary>The benchmark's name.</summary>
    public string BenchmarkName = "";
    /// <summary>Name of the scene active when the record was made.</summary>
    public string Scene = "";
    /// <summary>The engine's version.</summary>
    public string CorvaneVersion = "";
    /// <summary>The render pipeline's version.</summary>
    public string VxpVersion = "";
    /// <summary>The game's build version.</summary>
    public string KelvaroVersion = "";
    /// <summary>The run-time platform.</summary>
    public string Platform = "";
    /// <summary>The graphics API.</summary>
    public string API = "";
    /// <summary>The processor.</summary>
    public string CPU = "";
    /// <summary>The graphics device (the GL renderer).</summary>
    public string GPU = "";
    /// <summary>The operating system.</summary>
    public string Os = "";
    /// <summary>The quality level.</summary>
    public string Quality = "";
    /// <summary>Rendering width and height of the main display, "{0}x{1}".</summary>
    public string Resolution = "";

    /// <summary>An empty record (for reading files back).</summary>
    public TestInfo() { }

    /// <summary>Fills every field from the running machine, in field order.</summary>
    public TestInfo(string benchmarkName, string vxpVersion)
    {
        BenchmarkName = benchmarkName;
        Scene = Utility.RemoveWhitespace(SceneManager.ActiveScene.Name);
        CorvaneVersion = Application.EngineVersion;
        VxpVersion = vxpVersion;
        KelvaroVersion = Application.Version;
        Platform = Utility.RemoveWhitespace(RuntimeInformation.RuntimeIdentifier);
        API = Utility.RemoveWhitespace(Application.GraphicsApi);
        CPU = Utility.RemoveWhitespace(Application.ProcessorDescription);
        GPU = Utility.RemoveWhitespace(Application.GraphicsDeviceName);
        Os = Utility.RemoveWhitespace(Application.OperatingSystem);
        Quality = Utility.RemoveWhitespace(QualitySettings.CurrentName);
        Resolution = string.Format(CultureInfo.InvariantCulture, "{0}x{1}", Screen.Width, Screen.Height);
    }
}
