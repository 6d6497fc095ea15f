/*
 * Covers loading scenes from the build list, creating objects from registered templates, and
 * managers that outlive scene changes. Loads and instantiations return an operation that finishes
 * on a later frame, so the tests step the host before they look at the result. Failures do not
 * throw: the operation ends without success and an error is logged. Scenes, templates and managers
 * have to be registered before they are asked for, which each test does after making its host.
 */
using Corvane.Assets;
using Corvane.Backends.Headless;
using Corvane.Managers;
using Corvane.Scenes;
using Xunit;

namespace Corvane.Tests.Core;

public class SceneAndAssetTests
{
    /// <summary>
    /// Build indices follow the order of these calls: menu gets 0 and the island 1. The island's
    /// path is longer than its short name, which lets tests look it up by "level_Island" alone.
    /// </summary>
    private static void TwoScenes()
    {
        SceneManager.AddToBuild("scenes/menu", _ => new SceneObject("menu object").AddComponent<Counting>());
        SceneManager.AddToBuild("scenes/_levels/level_Island", _ => new SceneObject("island object"));
    }

    [Fact]
    public void Single_load_keeps_only_objects_marked_to_survive_and_raises_the_event_once()
    {
        using var host = new HeadlessHost();
        TwoScenes();
        var events = new List<(string, LoadMode)>();
        // Subscribed before the first load, so the list must end with exactly one entry for each
        // of the two loads.
        SceneManager.SceneLoaded += (s, m) => events.Add((s.Path, m));
        host.LoadScene("scenes/menu");
        var kept = new SceneObject("kept"); kept.KeepAcrossLoads();
        // Not marked with KeepAcrossLoads; the flag alone has to carry it through the single load.
        var bookkeeping = new SceneObject("bookkeeping") { Flags = ObjectFlags.HideAndDontSave };
        var menuObject = SceneObject.Find("menu object")!;

        var op = SceneManager.LoadSceneAsync("level_Island", LoadMode.Single);
        host.Step(1);
        Assert.False(op.IsDone);
        // Progress stays at or below 0.9 while the load is unfinished, so code waiting for 1 must
        // not expect it before IsDone.
        Assert.InRange(op.Progress, 0f, 0.9f);
        host.StepUntil(() => op.IsDone, 10);

        Assert.False(menuObject.IsAlive);
        Assert.True(kept.IsAlive);
        Assert.True(bookkeeping.IsAlive);
        Assert.NotNull(SceneObject.Find("island object"));
        Assert.Equal("scenes/_levels/level_Island", SceneManager.ActiveScene.Path);
        Assert.Equal([("scenes/menu", LoadMode.Single), ("scenes/_levels/level_Island", LoadMode.Single)], events);
    }

    [Fact]
    public void Additive_load_adds_a_scene_beside_the_active_one()
    {
        using var host = new HeadlessHost();
        TwoScenes();
        host.LoadScene("scenes/menu");
        var island = host.LoadScene("scenes/_levels/level_Island", LoadMode.Additive)!;
        Assert.NotNull(SceneObject.Find("menu object"));
        Assert.NotNull(SceneObject.Find("island object"));
        // An additive load leaves the active scene as it was; only the set of loaded scenes grows.
        Assert.Equal("scenes/menu", SceneManager.ActiveScene.Path);
        var unload = SceneManager.UnloadSceneAsync(island);
        host.StepUntil(() => unload.IsDone, 10);
        Assert.Null(SceneObject.Find("island object"));
        Assert.False(island.IsLoaded);
    }

    [Fact]
    public void An_unknown_scene_path_logs_an_error_and_loads_nothing()
    {
        using var host = new HeadlessHost();
        TwoScenes();
        host.LoadScene("scenes/menu");
        var op = SceneManager.LoadSceneAsync("scenes/nowhere", LoadMode.Single);
        host.Step(2);
        Assert.True(op.IsDone);
        // IsDone alone does not mean success: a failed load is also done, so callers have to check
        // Succeeded. The menu object below shows that the current scene was not torn down for it.
        Assert.False(op.Succeeded);
        Assert.True(host.Captured.Has(LogLevel.Error, "Scene 'scenes/nowhere' is not in the build list"));
        Assert.NotNull(SceneObject.Find("menu object"));
        Assert.Equal(-1, SceneManager.GetBuildIndex("nowhere"));
        Assert.Equal(1, SceneManager.GetBuildIndex("level_Island"));
    }

    [Fact]
    public void Instantiation_completes_on_a_later_frame_under_the_parent()
    {
        using var host = new HeadlessHost();
        Templates.Register("ui/marker", () =>
        {
            var o = new SceneObject("marker");
            o.AddComponent<Receiver>().Last = 7;
            return o;
        });
        var parent = new SceneObject("canvas");
        var op = AssetLoader.InstantiateAsync("ui/marker", parent.Transform);
        // The template is already registered, yet the operation is still open when the call
        // returns; the object can be used after the next step.
        Assert.False(op.IsDone);
        host.Step(1);
        Assert.True(op.Succeeded);
        Assert.Same(parent.Transform, op.Result!.Transform.Parent);
        Assert.Equal(7, op.Result.GetComponent<Receiver>()!.Last);
        // Release reports true for an instance made by the loader, but the object only dies in the
        // step that follows.
        Assert.True(AssetLoader.ReleaseInstance(op.Result));
        host.Step(1);
        Assert.False(op.Result.IsAlive);
    }

    [Fact]
    public void An_unknown_template_address_fails_with_a_logged_error()
    {
        using var host = new HeadlessHost();
        var op = AssetLoader.InstantiateAsync("nowhere/template");
        host.Step(2);
        Assert.True(op.IsDone);
        // Result stays null on failure, so it must be checked before use even once IsDone is true.
        Assert.Null(op.Result);
        Assert.True(host.Captured.Has(LogLevel.Error, "Unknown template address 'nowhere/template'"));
    }

    private sealed class TestManager : Manager
    {
        /// <summary>
        /// Holds the number of loaded build-list scenes at the time OnCreated ran, not a number of
        /// objects. It starts at -1 so that a 0 proves the method was really called.
        /// </summary>
        public static int SceneObjectsWhenCreated = -1;
        protected internal override void OnCreated() => SceneObjectsWhenCreated = SceneManager.LoadedScenes.Count(s => s.BuildIndex >= 0);
    }

    [Fact]
    public void The_manager_is_made_once_before_the_first_scene_and_never_destroyed()
    {
        using var host = new HeadlessHost();
        TwoScenes();
        Templates.Register("TestManager", () => { var o = new SceneObject("TestManager"); o.AddComponent<TestManager>(); return o; });
        ManagerRegistry.Register<TestManager>("TestManager");
        ManagerRegistry.CreateAll();
        // The second call must not make another instance; the Single check at the end would find
        // two.
        ManagerRegistry.CreateAll();
        var m = ManagerRegistry.Get<TestManager>()!;
        Assert.Equal(0, TestManager.SceneObjectsWhenCreated);
        host.LoadScene("scenes/menu");
        host.LoadScene("level_Island");
        // A manager's object ignores Destroy. The step gives a deferred destruction its chance to
        // happen before IsAlive is read.
        SceneObject.Destroy(m.SceneObject);
        host.Step(1);
        Assert.True(m.IsAlive);
        Assert.Single(Runtime.FindObjectsOfType<TestManager>());
    }
}
