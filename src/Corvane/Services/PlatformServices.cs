namespace Corvane.Services;

/// <summary>
/// The platform services the game calls: file picker, address opener and adverts. Each starts as the
/// local desktop provider; tests and other builds put their own in place.
/// </summary>
public static class PlatformServices
{
    static PlatformServices() => RunState.Join(Reset);

    /// <summary>Chooses one file: the desktop's dialog, or the in-game picker.</summary>
    public static IFilePicker FilePicker { get; set; } = new DesktopFilePicker();
    /// <summary>Opens web addresses with the desktop's opener.</summary>
    public static IAddressOpener AddressOpener { get; set; } = new DesktopAddressOpener();
    /// <summary>Serves the game's own house adverts; nothing leaves the machine.</summary>
    public static IAdProvider Adverts { get; set; } = new LocalAdProvider();

    /// <summary>Puts the desktop providers back.</summary>
    public static void Reset()
    {
        FilePicker = new DesktopFilePicker();
        AddressOpener = new DesktopAddressOpener();
        Adverts = new LocalAdProvider();
    }
}
