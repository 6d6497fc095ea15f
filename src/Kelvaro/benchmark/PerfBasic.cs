namespace Kelvaro.Benchmark;

/// <summary>One benchmark's statistics: the machine description, frames per run and one record per measured run.</summary>
public sealed class PerfBasic
{
    /// <summary>Description of the machine, build and benchmark.</summary>
    public TestInfo info = new();
    /// <summary>Frames per run.</summary>
    public int Frames;
    /// <summary>One record per measured run, index = run number.</summary>
    public RunData[] RunData = [];

    /// <summary>An empty record (for reading files back).</summary>
    public PerfBasic() { }

    /// <summary>
    /// A record for <paramref name="benchmarkName"/> with one run per measured run of the current
    /// benchmark, each over a new zero-filled array of <paramref name="frames"/> samples.
    /// </summary>
    public PerfBasic(string benchmarkName, string vxpVersion, int frames)
    {
        Frames = frames;
        info = new TestInfo(benchmarkName, "N/A") { VxpVersion = vxpVersion };
        int runs = Math.Max(0, Benchmark.Current?.runs ?? 0);
        RunData = new RunData[runs];
        for (int i = 0; i < runs; i++) RunData[i] = new RunData(new float[Math.Max(0, frames)]);
    }
}
