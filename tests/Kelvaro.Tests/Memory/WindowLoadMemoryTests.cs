/*
 * Repeats the trip from menu to race and back in a real window and compares the GL device's live
 * object counts of each later trip with those of the first. RaceAndBack makes one trip, with
 * StepUntil driving frames until Shown sees the wanted scene. Saved data and settings go to a
 * temporary folder for the length of the test.
 */
using Corvane;
using Corvane.Backends.Raylib;
using Corvane.Managers;
using Corvane.Rendering;
using Corvane.Scenes;
using Kelvaro.Content;
using Kelvaro.Tests.Race;
using Corvane.Tests.Rendering;
using Xunit;
using Xunit.Abstractions;

namespace Kelvaro.Tests.Memory;

[Trait("Category", "Window")]
public sealed class WindowLoadMemoryTests(ITestOutputHelper output)
{
    private static bool Shown(string path) => SceneManager.ActiveScene.Path == path && SceneObject.Find("Loading Screen") == null;

    /// <summary>
    /// Asks done before each step, so a condition that already holds costs no frame, and once more
    /// at the end, so one met on the last frame still counts. The condition must therefore bear
    /// being asked repeatedly.
    /// </summary>
    private static bool StepUntil(WindowTestHost host, Func<bool> done, int maxFrames = 600)
    {
        for (int i = 0; i < maxFrames && !done(); i++) host.Step(1);
        return done();
    }

    [Fact]
    public void Race_loads_in_the_window_give_back_their_GL_meshes_and_textures()
    {
        string home = Directory.CreateTempSubdirectory("kelvaro-memory-").FullName;
        using var host = new WindowTestHost();
        Application.PersistentDataPath = Path.Combine(home, "data");
        Application.ConfigPath = Path.Combine(home, "config");
        try
        {
            GameContent.RegisterAll();
            ManagerRegistry.CreateAll();
            RaceFixtures.Fresh();
            var device = Assert.IsType<GlRenderDevice>(VxpPipeline.Device);
            AppSettings.LoadScene(GameContent.MainMenuPath, LoadMode.Single);
            Assert.True(StepUntil(host, () => Shown(GameContent.MainMenuPath)));

            (DeviceObjectCounts Race, DeviceObjectCounts Menu) RaceAndBack()
            {
                AppSettings.LoadScene(IslandLevelBuilder.DemoPath, LoadMode.Single);
                Assert.True(StepUntil(host, () => Shown(IslandLevelBuilder.DemoPath) && Runtime.FindObjectsOfType<Boat>().Count == 4));
                host.Step(10);
                var race = device.LiveObjects;
                AppSettings.LoadScene(GameContent.MainMenuPath, LoadMode.Single);
                Assert.True(StepUntil(host, () => Shown(GameContent.MainMenuPath)));
                host.Step(5);
                return (race, device.LiveObjects);
            }

            // The first trip is the baseline, so things made once and then kept are already in it.
            // One mesh left behind per trip would put the second menu count one higher and fail.
            var first = RaceAndBack();
            output.WriteLine($"first load: race {first.Race}, menu {first.Menu}");
            for (int i = 2; i <= 4; i++)
            {
                int freed = device.Freed;
                Assert.Equal(first, RaceAndBack());
                // What the race drew was given back on the way to the menu, and made again for the next race.
                Assert.True(device.Freed > freed, $"load {i}: nothing was freed");
            }
            Assert.DoesNotContain(host.Captured.Lines, l => l.Level == LogLevel.Error);
        }
        finally
        {
            // Both paths are static, so they are cleared before the folder they point to is
            // deleted; a file still held open there must not fail the test.
            Application.PersistentDataPath = null!;
            Application.ConfigPath = null!;
            try { Directory.Delete(home, true); } catch (IOException) { }
        }
    }
}
