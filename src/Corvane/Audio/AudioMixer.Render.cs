namespace Corvane.Audio;

public sealed partial class AudioMixer
{
    /// <summary>
    /// Mixes the next <c>stereo.Length / 2</c> frames of interleaved stereo into
    /// <paramref name="stereo"/>: each voice's gains glide from their last to their new values,
    /// group fades advance with the mixed time, ended one-shots free their voices, and peaks above
    /// 0.8 are softly limited. Allocates nothing.
    /// </summary>
    public void Render(Span<float> stereo)
    {
        lock (Sync)
        {
            stereo.Clear();
            int frames = stereo.Length / 2;
            for (int start = 0; start < frames; start += BlockFrames)
            {
                int n = Math.Min(BlockFrames, frames - start);
                MixBlock(stereo.Slice(start * 2, n * 2), n);
            }
            for (int i = 0; i < stereo.Length; i++) stereo[i] = Limit(stereo[i]);
        }
    }

    private void MixBlock(Span<float> output, int n)
    {
        AdvanceGroups(n);
        var mono = _mono.AsSpan(0, n);
        foreach (var v in _voices)
        {
            if (!v.Active) continue;
            bool ended;
            try { ended = !Fill(v, mono); }
            catch (Exception e)
            {
                // A failing generator loses its voice; the rest of the mix goes on.
                Log.Error($"Audio: a streamed voice failed and was stopped: {e.GetType().Name}: {e.Message}");
                Free(v);
                continue;
            }
            int g = (int)v.Group;
            float l0 = v.Left * _gainBefore[g], r0 = v.Right * _gainBefore[g];
            float l1 = v.TargetLeft * _gainAfter[g], r1 = v.TargetRight * _gainAfter[g];
            float dl = (l1 - l0) / n, dr = (r1 - r0) / n;
            for (int i = 0; i < n; i++)
            {
                float s = mono[i];
                output[2 * i] += s * (l0 + dl * (i + 1));
                output[2 * i + 1] += s * (r0 + dr * (i + 1));
            }
            v.Left = v.TargetLeft;
            v.Right = v.TargetRight;
            if (ended) Free(v);
        }
        for (int g = 0; g < GroupCount; g++) _gainBefore[g] = _gainAfter[g];
    }

    private void AdvanceGroups(int n)
    {
        float seconds = (float)n / SampleRate;
        for (int g = 0; g < GroupCount; g++)
            _fade[g] = float.IsPositiveInfinity(_fadeRate[g]) ? _fadeTarget[g] : Maths.MoveTowards(_fade[g], _fadeTarget[g], _fadeRate[g] * seconds);
        float master = _volume[(int)AudioGroup.Master] * _fade[(int)AudioGroup.Master];
        for (int g = 0; g < GroupCount; g++)
            _gainAfter[g] = g == (int)AudioGroup.Master ? master : master * _volume[g] * _fade[g];
    }

    // Fills mono with the voice's next samples; false once it has ended.
    private static bool Fill(Voice v, Span<float> mono)
    {
        if (v.Generator != null) return v.Generator.Generate(mono, SampleRate, v.Rate);
        var data = v.Clip!.Data;
        int len = data.Length;
        if (len == 0) { mono.Clear(); return false; }
        double step = v.Rate * v.Clip.SampleRate / SampleRate;
        double pos = v.Position;
        for (int i = 0; i < mono.Length; i++)
        {
            if (pos >= len)
            {
                if (!v.Loop) { mono[i..].Clear(); v.Position = pos; return false; }
                pos %= len;
            }
            int i0 = (int)pos;
            float f = (float)(pos - i0);
            float a = data[i0];
            float b = i0 + 1 < len ? data[i0 + 1] : v.Loop ? data[0] : 0f;
            mono[i] = a + (b - a) * f;
            pos += step;
        }
        v.Position = pos;
        return v.Loop || pos < len;
    }

    // Straight up to 0.8, then a tanh knee that never passes 1.
    private static float Limit(float x)
    {
        float a = MathF.Abs(x);
        if (a <= 0.8f) return x;
        float y = 0.8f + 0.2f * MathF.Tanh((a - 0.8f) / 0.2f);
        return x < 0f ? -y : y;
    }
}

/// <summary>One slot of the mixer's voice pool.</summary>
internal sealed class Voice
{
    public bool Active;
    public int Generation;
    public AudioClip? Clip;
    public IAudioGenerator? Generator;
    public double Position;
    public bool Loop;
    public AudioGroup Group;
    public float Left, Right, TargetLeft, TargetRight;
    public float Rate = 1f;
    public long StartedAt;
    /// <summary>The source whose place, volume and pitch this voice follows (none for bare mixer voices).</summary>
    public AudioSource? Owner;
    /// <summary>Played with <see cref="AudioSource.PlayOneShot"/> (not the source's own sound).</summary>
    public bool OneShot;
    public float VolumeScale = 1f, PitchScale = 1f;

    public void SetTargets(float left, float right, float rate)
    {
        TargetLeft = float.IsFinite(left) ? Math.Max(0f, left) : 0f;
        TargetRight = float.IsFinite(right) ? Math.Max(0f, right) : 0f;
        Rate = float.IsFinite(rate) ? Math.Clamp(rate, 0.05f, 8f) : 1f;
    }
}
