namespace Corvane.Audio;

/// <summary>
/// A sound held in memory: mono samples in −1..1 at their own sample rate. Clips are made from
/// samples the program generates (nothing is read from sound files); the mixer resamples them.
/// </summary>
public sealed class AudioClip
{
    private readonly float[] _samples;

    private AudioClip(string name, int sampleRate, float[] samples)
    {
        Name = name;
        SampleRate = sampleRate;
        _samples = samples;
    }

    /// <summary>The clip's name (for the log).</summary>
    public string Name { get; }
    /// <summary>Samples per second.</summary>
    public int SampleRate { get; }
    /// <summary>Number of samples.</summary>
    public int SampleCount => _samples.Length;
    /// <summary>Length in seconds.</summary>
    public float Length => (float)_samples.Length / SampleRate;
    /// <summary>The samples (read by the mixer; not to be changed once playing).</summary>
    public ReadOnlySpan<float> Samples => _samples;

    internal float[] Data => _samples;

    /// <summary>A clip of <paramref name="samples"/> at <paramref name="sampleRate"/> Hz; non-finite samples become silence.</summary>
    public static AudioClip Create(string name, int sampleRate, float[] samples)
    {
        ArgumentNullException.ThrowIfNull(samples);
        if (sampleRate is < 1000 or > 192000) throw new ArgumentOutOfRangeException(nameof(sampleRate), sampleRate, "Sample rate must be 1000..192000 Hz.");
        var copy = new float[samples.Length];
        for (int i = 0; i < samples.Length; i++) copy[i] = float.IsFinite(samples[i]) ? samples[i] : 0f;
        return new AudioClip(name, sampleRate, copy);
    }

    /// <summary>A clip of <paramref name="seconds"/> whose sample at time t (seconds) is <paramref name="wave"/>(t).</summary>
    public static AudioClip Generate(string name, float seconds, Func<float, float> wave, int sampleRate = AudioMixer.SampleRate)
    {
        ArgumentNullException.ThrowIfNull(wave);
        int n = Math.Max(1, (int)MathF.Round(Math.Max(0f, seconds) * sampleRate));
        var s = new float[n];
        for (int i = 0; i < n; i++) s[i] = wave((float)i / sampleRate);
        return Create(name, sampleRate, s);
    }
}
