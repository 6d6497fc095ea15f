namespace Corvane.Services;

/// <summary>Opens a web address in the desktop's browser.</summary>
public interface IAddressOpener
{
    /// <summary>Opens <paramref name="address"/> (http or https); false with an error in the log when it cannot.</summary>
    bool OpenAddress(string address);
}
