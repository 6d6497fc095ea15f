using Corvane.Rendering;
using Corvane.Scenes;

namespace Kelvaro;

/// <summary>Stand-in for the application manager: scene loads go straight to the scene manager.</summary>
public static class AppSettings
{
    /// <summary>The camera tagged as main in the loaded scenes.</summary>
    public static Camera? MainCamera => Camera.Main;

    /// <summary>Loads the build-list scene at <paramref name="buildIndex"/>.</summary>
    public static void LoadScene(int buildIndex, LoadMode mode) => SceneManager.LoadSceneAsync(buildIndex, mode);

    /// <summary>Loads the scene at <paramref name="scenePath"/>.</summary>
    public static void LoadScene(string scenePath, LoadMode mode) => SceneManager.LoadSceneAsync(scenePath, mode);
}
