namespace Corvane.Input;

/// <summary>
/// A gamepad: sticks (x, y up positive, and their halves), triggers 0..1, the four face buttons by
/// compass point, a d-pad, shoulders, stick presses, select and start. Unplugging it returns every
/// control to rest, which cancels whatever it was holding.
/// </summary>
public sealed class Gamepad : InputDevice
{
    internal Gamepad(int index) : base("Gamepad", "Gamepad" + (index + 1), connected: false)
    {
        Index = index;
        AddStick("leftStick");
        AddStick("rightStick");
        AddLeaf("leftTrigger");
        AddLeaf("rightTrigger");
        AddLeaf("buttonSouth");
        AddLeaf("buttonEast");
        AddLeaf("buttonWest");
        AddLeaf("buttonNorth");
        AddDpad("dpad");
        AddLeaf("leftShoulder");
        AddLeaf("rightShoulder");
        AddLeaf("leftStickPress");
        AddLeaf("rightStickPress");
        AddLeaf("select");
        AddLeaf("start");
    }

    /// <summary>The pad's slot, 0 to <see cref="InputSystem.MaxGamepads"/> − 1.</summary>
    public int Index { get; }
}
