using Corvane;

namespace Kelvaro;

/// <summary>
/// The game's layer names, registered with the engine before the first scene (the engine names only
/// its own: Default, TransparentFX, Ignore Raycast, UI). The player cameras find their layers by the
/// names "Player1".."Player4"; the skybox layer's name "3DSkybox" is looked up the same way.
/// </summary>
public static class GameLayers
{
    /// <summary>The sea and the river.</summary>
    public const int Water = 4;
    /// <summary>Player 1's boat camera layer; players 2 to 4 follow it.</summary>
    public const int Player1 = 8;
    /// <summary>The distant scenery drawn by the skybox camera.</summary>
    public const int Skybox3D = 12;
    /// <summary>The hull preview of the race setup page, seen only by its own camera.</summary>
    public const int Preview = 13;
    /// <summary>Boats.</summary>
    public const int Boats = 14;
    /// <summary>Particles and other effects.</summary>
    public const int Effects = 15;
    /// <summary>Small objects that reduced views (the water's reflection) leave out.</summary>
    public const int Details = 16;

    /// <summary>Names the game's layers (again after a teardown; naming a layer twice is harmless).</summary>
    public static void Register()
    {
        Layers.Define(Water, "Water");
        for (int p = 0; p < 4; p++) Layers.Define(Player1 + p, "Player" + (p + 1));
        Layers.Define(Skybox3D, "3DSkybox");
        Layers.Define(Preview, "Preview");
        Layers.Define(Boats, "Boats");
        Layers.Define(Effects, "Effects");
        Layers.Define(Details, "Details");
    }
}
