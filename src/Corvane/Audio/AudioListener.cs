namespace Corvane.Audio;

/// <summary>
/// The ears of the mix, put on the camera the player looks through: 3D sources are panned and
/// attenuated from its place and facing. The most recently enabled listener hears; with none, the
/// main camera does.
/// </summary>
public sealed class AudioListener : Component
{
    private static readonly List<AudioListener> Listening = [];

    /// <summary>The listener that hears now, or null.</summary>
    public static AudioListener? Current => Listening.Count > 0 ? Listening[^1] : null;

    /// <inheritdoc />
    protected internal override void OnEnabled()
    {
        Listening.Remove(this);
        Listening.Add(this);
    }

    /// <inheritdoc />
    protected internal override void OnDisabled() => Listening.Remove(this);

    internal static void ResetAll() => Listening.Clear();
}
