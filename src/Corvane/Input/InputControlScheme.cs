namespace Corvane.Input;

/// <summary>A control scheme of an action asset: a name, the binding group its bindings carry, and the devices it asks for.</summary>
public sealed class InputControlScheme
{
    /// <summary>One device entry of a scheme.</summary>
    /// <param name="DevicePath">The device layout in angle brackets ("&lt;Gamepad&gt;").</param>
    /// <param name="IsOptional">The scheme works without it.</param>
    /// <param name="IsOR">It is an alternative to the entry before it.</param>
    public readonly record struct DeviceRequirement(string DevicePath, bool IsOptional, bool IsOR);

    internal InputControlScheme(string name, string bindingGroup, DeviceRequirement[] devices)
    {
        Name = name;
        BindingGroup = bindingGroup;
        Devices = devices;
    }

    /// <summary>The scheme's name.</summary>
    public string Name { get; }
    /// <summary>The group that marks its bindings.</summary>
    public string BindingGroup { get; }
    /// <summary>The devices it asks for, in the text's order.</summary>
    public IReadOnlyList<DeviceRequirement> Devices { get; }

    /// <summary>A mask that keeps this scheme's bindings (for <see cref="InputActionAsset.BindingMask"/>).</summary>
    public InputBinding Mask => InputBinding.MaskByGroup(BindingGroup);

    /// <inheritdoc />
    public override string ToString() => Name;
}
