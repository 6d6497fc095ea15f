using System.Numerics;
using Corvane;
using Corvane.Animation;
using Corvane.Audio;

namespace Kelvaro.Sound;

/// <summary>
/// The long boat's crew, heard: while the rowers stroke, a drum beats on each stroke (and softly
/// between), and the paddles dip on both sides of the hull as the blades catch the water. The beat
/// follows the first rower's animation, so it keeps time with what is seen.
/// </summary>
public sealed class CrewAudio : Component
{
    /// <summary>Fraction of the stroke at which the blades reach the water.</summary>
    public const float Catch = 0.1f;
    /// <summary>The rower whose stroke sets the beat.</summary>
    public AnimationController? leader;
    /// <summary>Half the hull's width, where the paddles dip.</summary>
    public float halfBeam = 1.6f;

    private AudioSource? _drum, _port, _starboard;
    private float _lastPhase = -1f;
    private string _lastState = "";

    /// <summary>Drum beats played so far (for tests).</summary>
    public int Beats { get; private set; }
    /// <summary>Paddle dips played so far (for tests).</summary>
    public int Dips { get; private set; }

    /// <inheritdoc />
    protected override void OnCreated()
    {
        _drum = SceneObject.AddComponent<AudioSource>();
        _drum.Group = AudioGroup.Music;
        _drum.SpatialBlend = 0.4f;
        _drum.MinDistance = 10f;
        _port = Side("Paddles port", -halfBeam);
        _starboard = Side("Paddles starboard", halfBeam);
    }

    private AudioSource Side(string name, float x)
    {
        var o = new SceneObject(name, Transform);
        o.Transform.LocalPosition = new Vector3(x, 0f, 0f);
        var s = o.AddComponent<AudioSource>();
        s.SpatialBlend = 1f;
        s.MinDistance = 8f;
        s.MaxDistance = 200f;
        s.Volume = 0.7f;
        return s;
    }

    /// <inheritdoc />
    protected override void OnFrame()
    {
        if (leader == null || !leader.IsAlive) return;
        string state = leader.CurrentState;
        bool stroking = state is "Dayung" or "Mundur" or "Geser";
        if (!stroking) { _lastPhase = -1f; _lastState = state; return; }
        float phase = leader.NormalizedTime % 1f;
        if (state != _lastState) _lastPhase = -1f; // a new stroke starts on its first beat
        _lastState = state;
        if (Crossed(_lastPhase, phase, 0f)) { _drum?.PlayOneShot(SoundBank.Drum); Beats++; }
        else if (state != "Geser" && Crossed(_lastPhase, phase, 0.5f)) _drum?.PlayOneShot(SoundBank.DrumSoft);
        if (Crossed(_lastPhase, phase, Catch))
        {
            _port?.PlayOneShot(SoundBank.Dip, 1f, 0.95f);
            _starboard?.PlayOneShot(SoundBank.Dip, 0.9f, 1.05f);
            Dips++;
        }
        _lastPhase = phase;
    }

    // True when the phase passed 'at' since the last frame (a wrap past 1 counts; a fresh stroke starts before 0).
    private static bool Crossed(float last, float now, float at)
    {
        if (last < 0f) return now >= at || at == 0f;
        return last <= now ? last < at && now >= at : last < at || now >= at;
    }
}
