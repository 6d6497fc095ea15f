using Corvane;

namespace Kelvaro.Content;

/// <summary>The application manager's default template "AppSettings".</summary>
public static class AppSettingsTemplate
{
    /// <summary>The template's address.</summary>
    public const string Address = "AppSettings";

    /// <summary>Builds the manager's object with the template's values.</summary>
    public static SceneObject Build()
    {
        var o = new SceneObject("AppSettings") { Flags = ObjectFlags.HideAndDontSave };
        var app = o.AddComponent<AppSettings>();
        app.loadingScreen = LoadingScreenTemplate.Address;
        app.consoleCanvas = ConsoleCanvasTemplate.Address;
        return o;
    }
}
