using Kelvaro.UI;
using Corvane.Assets;
using Corvane.Managers;
using Corvane.Scenes;

namespace Kelvaro.Content;

/// <summary>The game's build list, templates and layer names, registered before the first scene loads.</summary>
public static class GameContent
{
    /// <summary>Build path of the main menu (build index 0).</summary>
    public const string MainMenuPath = MainMenuScene.Path;

    /// <summary>Registers every scene, template, layer name and menu entry of the game (again after each teardown).</summary>
    public static void RegisterAll()
    {
        GameIdentity.ApplyNames();
        GameLayers.Register();
        Templates.Register(AppSettingsTemplate.Address, AppSettingsTemplate.Build);
        Templates.Register(LoadingScreenTemplate.Address, LoadingScreenTemplate.Build);
        Templates.Register(ConsoleCanvasTemplate.Address, ConsoleCanvasTemplate.Build);
        ManagerRegistry.Register<AppSettings>(AppSettingsTemplate.Address);
        Sound.GameAudio.Register();
        RaceHudTemplates.Register();

        SceneManager.AddToBuild(MainMenuPath, MainMenuScene.Build);
        SceneManager.AddToBuild(LookDevScene.Path, LookDevScene.Build);
        SceneManager.AddToBuild(PaddleCourseScene.Path, PaddleCourseScene.Build);
        IslandLevelBuilder.Register();
        Island.IslandLookScene.Register();
        BenchmarkFlythroughScene.Register();
        GridTestLevel.Register();

        PaddleCourseScene.AddMenuEntry();
        RaceSetupMenu.AddMenuEntry();
        BenchmarkMenu.AddMenuEntry();
        Kelvaro.UI.RecordsPage.AddMenuEntry();
    }
}
