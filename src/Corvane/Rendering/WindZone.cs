namespace Corvane.Rendering;

/// <summary>The scene's wind source: the wind blows along the object's forward axis. Components that feed shaders read it.</summary>
public sealed class WindZone : Component
{
    /// <summary>Strength of the steady wind, 0 for calm.</summary>
    public float Main { get; set; } = 1f;
}
