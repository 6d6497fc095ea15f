using Corvane;
using Corvane.Services;

namespace Kelvaro;

/// <summary>What the engine shows and stores under the game's name: the product name, the data folder and the house advert.</summary>
public static class GameIdentity
{
    /// <summary>The product's name.</summary>
    public const string ProductName = "Kelvaro";
    /// <summary>Name of the per-user data and config folders.</summary>
    public const string DataFolderName = "kelvaro";

    /// <summary>The words of the game's own advert.</summary>
    public static readonly HouseAdvert Advert =
        new("<b>KELVARO</b>", "Race the island. Paddle the river.\nCall your friends for a long-boat race!");

    /// <summary>Gives the engine the game's name and advert; call first at start, before any data path is read.</summary>
    public static void Apply()
    {
        ApplyNames();
        PlatformServices.Adverts = new LocalAdProvider { Advert = Advert };
    }

    /// <summary>Gives the engine the game's product and folder names (the game's registration does this too).</summary>
    public static void ApplyNames()
    {
        Application.ProductName = ProductName;
        Application.DataFolderName = DataFolderName;
    }
}
