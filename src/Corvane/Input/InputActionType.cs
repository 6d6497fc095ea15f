namespace Corvane.Input;

/// <summary>How an action turns its controls into phases.</summary>
public enum InputActionType
{
    /// <summary>Reports started when its value leaves rest, performed on each change, canceled back at rest.</summary>
    Value,
    /// <summary>Reports started and performed on a press, canceled on the release.</summary>
    Button,
}
