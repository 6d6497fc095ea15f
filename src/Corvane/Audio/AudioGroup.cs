namespace Corvane.Audio;

/// <summary>Mixer groups. Every sound plays in one; <see cref="Master"/> scales them all.</summary>
public enum AudioGroup
{
    /// <summary>The whole mix.</summary>
    Master,
    /// <summary>Sound effects.</summary>
    Effects,
    /// <summary>Music and rhythm.</summary>
    Music,
    /// <summary>Menu and interface sounds.</summary>
    Interface,
}
