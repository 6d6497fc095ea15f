using Corvane.Audio;

namespace Kelvaro.Sound;

/// <summary>
/// Every short sound of the game, synthesised once when first asked for: countdown beeps, the
/// finish horn, splashes, bumps, menu clicks, paddle dips, the crew's drum, a cheer and birdsong.
/// </summary>
public static class SoundBank
{
    private const int Rate = AudioMixer.SampleRate;
    private static AudioClip? _beep, _go, _horn, _splash, _bump, _click, _tick, _dip, _drum, _drumSoft, _cheer;
    private static AudioClip[]? _birds;

    /// <summary>A countdown beep.</summary>
    public static AudioClip Beep => Ready(ref _beep, static () => Tone("beep", 660f, 0.2f));
    /// <summary>The higher, longer "GO" beep.</summary>
    public static AudioClip Go => Ready(ref _go, static () => Tone("go", 1320f, 0.6f));
    /// <summary>The finish horn: a two-note chord.</summary>
    public static AudioClip Horn => Ready(ref _horn, static () => MakeHorn());
    /// <summary>A hull slamming into a wave.</summary>
    public static AudioClip Splash => Ready(ref _splash, static () => MakeSplash("splash", 0.7f, 900f, 11));
    /// <summary>A hull knocking into something.</summary>
    public static AudioClip Bump => Ready(ref _bump, static () => MakeBump());
    /// <summary>A menu click.</summary>
    public static AudioClip Click => Ready(ref _click, static () => Blip("click", 1900f, 0.045f, 90f, 0.5f));
    /// <summary>A quiet hover tick.</summary>
    public static AudioClip Tick => Ready(ref _tick, static () => Blip("tick", 3600f, 0.02f, 220f, 0.25f));
    /// <summary>A paddle dipping into the river.</summary>
    public static AudioClip Dip => Ready(ref _dip, static () => MakeSplash("dip", 0.4f, 650f, 5));
    /// <summary>The crew's drum, on the stroke.</summary>
    public static AudioClip Drum => Ready(ref _drum, static () => MakeDrum("drum", 1f));
    /// <summary>A softer drum between strokes.</summary>
    public static AudioClip DrumSoft => Ready(ref _drumSoft, static () => MakeDrum("drum-soft", 0.45f));
    /// <summary>A crowd cheering at the finish.</summary>
    public static AudioClip Cheer => Ready(ref _cheer, static () => MakeCheer());
    /// <summary>Three bird calls.</summary>
    public static IReadOnlyList<AudioClip> Birds
    {
        get
        {
            WaitForBuild();
            return _birds ??= [MakeBird("bird-a", 1, 3, 3200f), MakeBird("bird-b", 2, 5, 4200f), MakeBird("bird-c", 3, 2, 2600f)];
        }
    }

    /// <summary>Builds every clip now (start-up), so none is made in the middle of play.</summary>
    public static void Prepare()
    {
        _ = Beep; _ = Go; _ = Horn; _ = Splash; _ = Bump; _ = Click; _ = Tick; _ = Dip; _ = Drum; _ = DrumSoft; _ = Cheer; _ = Birds;
    }

    /// <summary>
    /// Builds every clip on a worker while start-up goes on; a clip asked for before the build is
    /// done waits for it. For runs where nothing hears the sounds yet, so no one waits on them.
    /// </summary>
    public static void PrepareInBackground()
    {
        if (_building == null && _beep == null) _building = Task.Run(Prepare);
    }

    private static Task? _building;

    // Waits for a background build (unless called from it) so that no clip is made twice at once.
    // It spins rather than blocks: blocking on an unfinished task allocates, and the first sound of
    // a frame of play may be what waits.
    private static void WaitForBuild()
    {
        if (_building is not { } t || Task.CurrentId == t.Id) return;
        var spin = new SpinWait();
        while (!t.IsCompleted) spin.SpinOnce();
        if (t.IsFaulted) t.Wait(); // the build's own error, once
    }

    private static AudioClip Ready(ref AudioClip? clip, Func<AudioClip> make)
    {
        WaitForBuild();
        return clip ??= make();
    }

    private static AudioClip Tone(string name, float hz, float length) => AudioClip.Generate(name, length, t =>
    {
        float w = 2f * MathF.PI * hz * t;
        float wave = MathF.Sin(w) + 0.25f * MathF.Sin(3f * w) + 0.1f * MathF.Sin(5f * w);
        return 0.45f * wave * Math.Min(1f, t / 0.005f) * Synth.Tail(t, length, 0.06f);
    });

    private static AudioClip Blip(string name, float hz, float length, float decay, float level)
    {
        var noise = new Noise(7);
        return AudioClip.Generate(name, length, t =>
            level * (MathF.Sin(2f * MathF.PI * hz * t) + 0.3f * noise.Next() * MathF.Exp(-t * 600f)) * Synth.Envelope(t, 0.001f, decay) * Synth.Tail(t, length, 0.005f));
    }

    private static AudioClip MakeHorn()
    {
        const float length = 1.5f;
        Span<float> notes = [233f, 294f];
        var s = new float[(int)(length * Rate)];
        for (int i = 0; i < s.Length; i++)
        {
            float t = (float)i / Rate;
            float vib = 1f + 0.004f * MathF.Sin(2f * MathF.PI * 5.5f * t);
            float x = 0f;
            foreach (float f in notes)
                for (int k = 1; k <= 8; k++) x += MathF.Sin(2f * MathF.PI * f * k * vib * t) / k;
            s[i] = MathF.Tanh(0.8f * x) * Math.Min(1f, t / 0.04f) * Synth.Tail(t, length, 0.25f);
        }
        return AudioClip.Create("horn", Rate, Synth.Normalize(s, 0.6f));
    }

    private static AudioClip MakeSplash(string name, float length, float body, uint seed)
    {
        var noise = new Noise(seed);
        var lp = new OnePole();
        var hp = new OnePole();
        var ring = new Resonator();
        var s = new float[(int)(length * Rate)];
        float dropAt = 0f, dropHz = 0f;
        for (int i = 0; i < s.Length; i++)
        {
            float t = (float)i / Rate;
            float n = noise.Next();
            float cut = body * (1f + 3f * MathF.Exp(-t * 12f));
            float low = lp.Low(n, cut, Rate);
            float wash = low - hp.Low(low, 120f, Rate);
            // Droplets: short rising chirps scattered through the tail.
            if (t > dropAt) { dropAt = t + 0.02f + 0.06f * noise.Next01(); dropHz = 900f + 1800f * noise.Next01(); }
            float drop = ring.Band(noise.Next() * 0.05f, dropHz * (1f + 2f * (t - dropAt + 0.08f)), 0.08f, Rate);
            s[i] = (3f * wash * Synth.Envelope(t, 0.006f, 7f) + drop * MathF.Exp(-t * 3f)) * Synth.Tail(t, length, 0.05f);
        }
        return AudioClip.Create(name, Rate, Synth.Normalize(s, 0.7f));
    }

    private static AudioClip MakeBump()
    {
        var noise = new Noise(3);
        var lp = new OnePole();
        return AudioClip.Create("bump", Rate, Synth.Normalize(Samples(0.4f, t =>
        {
            float hz = 55f + 60f * MathF.Exp(-t * 30f);
            float thud = MathF.Sin(2f * MathF.PI * hz * t) * Synth.Envelope(t, 0.002f, 12f);
            float knock = lp.Low(noise.Next(), 1400f, Rate) * Synth.Envelope(t, 0.001f, 40f);
            return (thud + 1.5f * knock) * Synth.Tail(t, 0.4f, 0.05f);
        }), 0.75f));
    }

    private static AudioClip MakeDrum(string name, float level)
    {
        var noise = new Noise(19);
        var lp = new OnePole();
        double phase = 0;
        return AudioClip.Create(name, Rate, Synth.Normalize(Samples(0.55f, t =>
        {
            float hz = 52f + 70f * MathF.Exp(-t * 25f);
            phase += 2 * Math.PI * hz / Rate;
            float body = MathF.Sin((float)phase) * Synth.Envelope(t, 0.002f, 7f);
            float skin = lp.Low(noise.Next(), 2500f, Rate) * Synth.Envelope(t, 0.001f, 60f);
            return (body + 0.6f * skin) * Synth.Tail(t, 0.55f, 0.05f);
        }), 0.8f * level));
    }

    // Many voices: formant-filtered noise swelling and falling, with "hey" tones sliding over it.
    private static AudioClip MakeCheer()
    {
        const float length = 3.2f;
        var noise = new Noise(29);
        var f1 = new Resonator(); var f2 = new Resonator(); var f3 = new Resonator();
        var voices = new (float Hz, float Start, float Len, float Slide)[14];
        for (int v = 0; v < voices.Length; v++)
            voices[v] = (220f + 380f * noise.Next01(), 0.1f + 2f * noise.Next01(), 0.4f + 0.8f * noise.Next01(), 0.7f + 0.6f * noise.Next01());
        var s = new float[(int)(length * Rate)];
        for (int i = 0; i < s.Length; i++)
        {
            float t = (float)i / Rate;
            float n = noise.Next();
            float crowd = f1.Band(n, 650f, 0.5f, Rate) + 0.7f * f2.Band(n, 1250f, 0.4f, Rate) + 0.4f * f3.Band(n, 2600f, 0.5f, Rate);
            float swell = 0.75f + 0.25f * MathF.Sin(2f * MathF.PI * 2.7f * t) * MathF.Sin(2f * MathF.PI * 4.1f * t + 1f);
            float x = crowd * swell;
            foreach (var (hz, start, len, slide) in voices)
            {
                float u = t - start;
                if (u < 0f || u > len) continue;
                float f = hz * (1f + (slide - 1f) * u / len) * (1f + 0.02f * MathF.Sin(2f * MathF.PI * 6f * u));
                x += 0.12f * MathF.Sin(2f * MathF.PI * f * u) * MathF.Sin(MathF.PI * u / len);
            }
            s[i] = x * Math.Min(1f, t / 0.25f) * Synth.Tail(t, length, 1.2f);
        }
        return AudioClip.Create("cheer", Rate, Synth.Normalize(s, 0.65f));
    }

    private static AudioClip MakeBird(string name, uint seed, int chirps, float baseHz)
    {
        var noise = new Noise(seed);
        var notes = new List<(float Start, float Len, float From, float To)>();
        float at = 0f;
        for (int c = 0; c < chirps; c++)
        {
            float len = 0.04f + 0.06f * noise.Next01();
            float from = baseHz * (0.8f + 0.3f * noise.Next01());
            notes.Add((at, len, from, from * (1.2f + 0.5f * noise.Next01())));
            at += len + 0.03f + 0.05f * noise.Next01();
        }
        return AudioClip.Create(name, Rate, Synth.Normalize(Samples(at + 0.05f, t =>
        {
            float x = 0f;
            foreach (var (start, len, from, to) in notes)
            {
                float u = t - start;
                if (u < 0f || u > len) continue;
                float p = u / len;
                // Phase of a linear sweep from 'from' to 'to'.
                float phase = 2f * MathF.PI * (from * u + 0.5f * (to - from) * u * p);
                x += (MathF.Sin(phase) + 0.15f * MathF.Sin(2f * phase)) * MathF.Sin(MathF.PI * p);
            }
            return x;
        }), 0.5f));
    }

    private static float[] Samples(float length, Func<float, float> wave)
    {
        var s = new float[Math.Max(1, (int)(length * Rate))];
        for (int i = 0; i < s.Length; i++) s[i] = wave((float)i / Rate);
        return s;
    }
}
