using Corvane;
using Corvane.Scenes;

namespace Kelvaro.Content;

/// <summary>The game's build list and templates, registered before the first scene loads.</summary>
public static class GameContent
{
    /// <summary>Build path of the main menu (build index 0).</summary>
    public const string MainMenuPath = "scenes/main_menu";

    /// <summary>Registers every scene and template of the game.</summary>
    public static void RegisterAll()
    {
        SceneManager.AddToBuild(MainMenuPath, BuildMainMenu);
        SceneManager.AddToBuild(LookDevScene.Path, LookDevScene.Build);
        SceneManager.AddToBuild(Island.IslandLookScene.Path, Island.IslandLookScene.Build);
    }

    private static void BuildMainMenu(Scene scene)
    {
        var cam = new SceneObject("Main Camera") { Tag = Tags.MainCamera };
        cam.Transform.Position = new System.Numerics.Vector3(0, 5, -10);
    }
}
