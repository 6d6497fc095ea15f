using Corvane;
using Corvane.Input;

namespace Kelvaro;

/// <summary>
/// Lets the computer drive the player's boat (for demos, trailers, tests and the benchmark): the
/// player's controller rests while a computer controller steers, and the first key or gamepad press
/// hands the boat back to the player's controls.
/// </summary>
public sealed class Autopilot : Component
{
    private AiController? _ai;
    private HumanController? _human;
    private bool _anyDownBefore = true; // a key held as the autopilot starts is no request to drive

    /// <summary>True while the computer drives.</summary>
    public bool Driving => _ai != null;

    /// <inheritdoc />
    protected override void OnEnabled()
    {
        if (_ai != null) return;
        _human = GetComponent<HumanController>();
        if (_human != null) _human.Enabled = false;
        _ai = SceneObject.AddComponent<AiController>();
        RaceOptions.Apply(_ai, RaceDifficulty.Normal);
        Log.Info("Autopilot drives the player's boat; press any key to take over.");
    }

    /// <inheritdoc />
    protected override void OnFrame()
    {
        if (_ai == null) return;
        bool down = AnyPressed();
        if (down && !_anyDownBefore) HandBack();
        _anyDownBefore = down;
    }

    /// <summary>Gives the boat back to the player's controls.</summary>
    public void HandBack()
    {
        if (_ai == null) return;
        _ai.Enabled = false;
        SceneObject.Destroy(_ai);
        _ai = null;
        if (_human is { IsAlive: true }) _human.Enabled = true;
        Log.Info("Autopilot off: the player drives.");
    }

    private static bool AnyPressed()
    {
        var keys = InputSystem.Keyboard.LeafControls;
        for (int i = 0; i < keys.Count; i++) if (keys[i].ReadFloat() >= 0.5f) return true;
        var pads = InputSystem.Gamepads;
        for (int p = 0; p < pads.Count; p++)
        {
            if (!pads[p].Connected) continue;
            var controls = pads[p].LeafControls;
            for (int i = 0; i < controls.Count; i++) if (MathF.Abs(controls[i].ReadFloat()) >= 0.5f) return true;
        }
        return false;
    }
}
