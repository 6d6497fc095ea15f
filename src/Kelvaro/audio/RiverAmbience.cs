using System.Numerics;
using Corvane;
using Corvane.Audio;

namespace Kelvaro.Sound;

/// <summary>
/// The river's soundscape: the water's murmur all round, birds calling from the banks near the
/// listener every few seconds, and a cheer when the finish panel comes up.
/// </summary>
public sealed class RiverAmbience : Component
{
    /// <summary>Distance of the banks from the river's middle, metres.</summary>
    public float bankX = 36f;
    /// <summary>Shortest and longest wait between bird calls, seconds.</summary>
    public Vector2 birdInterval = new(1.5f, 5f);
    /// <summary>The finish panel; the cheer goes up when it shows.</summary>
    public SceneObject? finishPanel;
    /// <summary>The crew whose stroke the drum follows.</summary>
    public CrewAudio? crew;

    private AudioSource? _murmur, _bird, _crowd;
    private readonly Random _random = new(41);
    private float _nextBird;
    private bool _cheered;

    /// <summary>Bird calls so far (for tests).</summary>
    public int Calls { get; private set; }
    /// <summary>True once the cheer went up.</summary>
    public bool Cheered => _cheered;

    /// <summary>Gives the course its sounds: the crew's drum and paddles on <paramref name="kapal"/>, the river, the birds and the finish cheer.</summary>
    public static RiverAmbience Attach(KapalController kapal, FInishMunculer finish)
    {
        var crew = kapal.SceneObject.AddComponent<CrewAudio>();
        crew.leader = kapal.animoz.Length > 0 ? kapal.animoz[0] : null;
        var ambience = new SceneObject("River sounds").AddComponent<RiverAmbience>();
        ambience.finishPanel = finish.munculfinish;
        ambience.crew = crew;
        return ambience;
    }

    /// <inheritdoc />
    protected override void OnCreated()
    {
        _murmur = SceneObject.AddComponent<AudioSource>();
        _murmur.Generator = new WaterNoise(17) { Level = 0.35f, Brightness = 0.3f, Swell = 0.5f, Gurgle = 0.7f };
        _murmur.PlayOnEnable = true;
        _murmur.Volume = 0.7f;
        _murmur.Play();
        _crowd = SceneObject.AddComponent<AudioSource>();
        var bird = new SceneObject("Bird", Transform);
        _bird = bird.AddComponent<AudioSource>();
        _bird.SpatialBlend = 1f;
        _bird.MinDistance = 12f;
        _bird.MaxDistance = 160f;
        _bird.Volume = 0.5f;
        _nextBird = 1f;
    }

    /// <inheritdoc />
    protected override void OnFrame()
    {
        _nextBird -= Time.DeltaTime;
        if (_nextBird <= 0f && _bird != null)
        {
            _nextBird = birdInterval.X + (float)_random.NextDouble() * (birdInterval.Y - birdInterval.X);
            var ear = AudioSystem.ListenerPosition;
            float side = _random.Next(2) == 0 ? -1f : 1f;
            _bird.Transform.Position = new Vector3(side * (bankX + 10f * (float)_random.NextDouble()), 6f, ear.Z - 30f + 60f * (float)_random.NextDouble());
            var calls = SoundBank.Birds;
            _bird.PlayOneShot(calls[_random.Next(calls.Count)], 1f, 0.92f + 0.16f * (float)_random.NextDouble());
            Calls++;
        }
        if (!_cheered && finishPanel != null && finishPanel.ActiveInHierarchy)
        {
            _cheered = true;
            _crowd?.PlayOneShot(SoundBank.Cheer);
        }
    }
}
