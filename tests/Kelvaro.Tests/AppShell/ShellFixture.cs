using Corvane;
using Corvane.Backends.Headless;
using Corvane.Managers;
using Corvane.Scenes;
using Kelvaro.Content;

namespace Kelvaro.Tests.AppShell;

/// <summary>A headless run with the game's content registered and the application manager made, as the program starts.</summary>
internal sealed class ShellFixture : IDisposable
{
    public HeadlessHost Host { get; }

    public ShellFixture(Action? registerMore = null, bool picture = true)
    {
        Host = new HeadlessHost(picture: picture);
        Utility.ResetQualityTracking();
        GameContent.RegisterAll();
        registerMore?.Invoke();
        ManagerRegistry.CreateAll();
    }


    /// <summary>Adds a build scene that holds one object tagged "MainCamera" with a camera per name given.</summary>
    public static void AddCameraScene(string path, params string[] cameraNames) =>
        SceneManager.AddToBuild(path, _ =>
        {
            foreach (var name in cameraNames)
                new SceneObject(name) { Tag = Tags.MainCamera }.AddComponent<Corvane.Rendering.Camera>();
        });

    /// <summary>Steps until the active scene is <paramref name="path"/> and no loading screen is left.</summary>
    public bool StepUntilShown(string path, int maxFrames = 300) =>
        Host.StepUntil(() => SceneManager.ActiveScene.Path == path && SceneObject.Find("Loading Screen") == null, maxFrames);

    /// <summary>True when the game was built for debugging, so the debug-only log lines are written.</summary>
    public static readonly bool DebugLines =
#if DEBUG
        true;
#else
        false;
#endif

    public void Dispose() => Host.Dispose();
}
