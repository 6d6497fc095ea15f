namespace Kelvaro.Benchmark;

/// <summary>One measured run: its total time, average, fastest and slowest frame and every frame time.</summary>
public sealed class RunData
{
    /// <summary>Seconds of unscaled frame time summed over the run.</summary>
    public float RunTime;
    /// <summary>Average frame time of the run in milliseconds.</summary>
    public float AvgMs;
    /// <summary>Fastest frame.</summary>
    public FrameData MinFrame = FrameData.DefaultMin;
    /// <summary>Slowest frame.</summary>
    public FrameData MaxFrame = FrameData.DefaultMax;
    /// <summary>Frame time in milliseconds of every frame of the run, index = frame number.</summary>
    public float[] rawSamples = [];

    /// <summary>An empty run (for reading files back).</summary>
    public RunData() { }

    /// <summary>A run over <paramref name="samples"/>, with no fastest or slowest frame yet.</summary>
    public RunData(float[] samples)
    {
        MinFrame = FrameData.DefaultMin;
        MaxFrame = FrameData.DefaultMax;
        rawSamples = samples;
        RunTime = AvgMs = 0f;
    }

    /// <summary>Closes the run: keeps the two frame records themselves (not copies), then averages.</summary>
    public void EndRun(float runTime, FrameData minFrame, FrameData maxFrame)
    {
        RunTime = runTime;
        MinFrame = minFrame;
        MaxFrame = maxFrame;
        Average();
    }

    /// <summary>Average of the samples in 32-bit arithmetic, each sample divided by the count in index order; 0 with no samples.</summary>
    public void Average()
    {
        AvgMs = 0f;
        var samples = rawSamples ?? [];
        float n = samples.Length;
        for (int i = 0; i < samples.Length; i++) AvgMs += samples[i] / n;
    }

    /// <summary>Overwrites the fastest frame's fields.</summary>
    public void SetMin(float ms, int frame) => MinFrame.Set(frame, ms);

    /// <summary>Overwrites the slowest frame's fields.</summary>
    public void SetMax(float ms, int frame) => MaxFrame.Set(frame, ms);
}
