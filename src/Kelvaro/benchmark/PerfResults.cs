namespace Kelvaro.Benchmark;

/// <summary>One results file: its name and path when written, the time of writing and one record per measured benchmark.</summary>
public sealed class PerfResults
{
    /// <summary>The file's name with extension.</summary>
    public string fileName = "";
    /// <summary>The file's absolute path when it was written.</summary>
    public string filePath = "";
    /// <summary>Local date and time of writing, invariant general form (12/18/2026 00:27:04).</summary>
    public string timestamp = "";
    /// <summary>One record per measured benchmark, in running order.</summary>
    public PerfBasic[] perfStats = [];
}
