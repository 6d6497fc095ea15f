namespace Corvane.Assets;

/// <summary>A reference to a loadable asset or template by its address ("ui/loading_screen").</summary>
public readonly record struct AssetReference(string Address)
{
    /// <summary>True when an address is set.</summary>
    public bool IsSet => !string.IsNullOrEmpty(Address);
    /// <inheritdoc />
    public override string ToString() => Address ?? "";
    public static implicit operator AssetReference(string address) => new(address);
}
