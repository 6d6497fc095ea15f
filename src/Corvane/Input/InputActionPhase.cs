namespace Corvane.Input;

/// <summary>Where an action is in its cycle; started, performed and canceled are also the events it reports.</summary>
public enum InputActionPhase
{
    /// <summary>Its map is disabled.</summary>
    Disabled,
    /// <summary>Enabled, with nothing actuated.</summary>
    Waiting,
    /// <summary>A control has begun to drive it.</summary>
    Started,
    /// <summary>The action happened (a press, a value change, the last of several taps).</summary>
    Performed,
    /// <summary>It stopped: the control went back to rest, timed out, or the map was disabled.</summary>
    Canceled,
}
