using Corvane;
using Corvane.Backends.Headless;
using Corvane.Jobs;
using Corvane.Rendering;
using Corvane.Scenes;
using Kelvaro.Content;
using Kelvaro.Tests.AppShell;
using Kelvaro.Tests.Race;
using Xunit;
using Xunit.Abstractions;

namespace Kelvaro.Tests.Memory;

public sealed class RaceLoadMemoryTests(ITestOutputHelper output)
{
    private readonly record struct Held(int NativeArrays, DeviceObjectCounts Device, int Components);

    private static Held Now(HeadlessRenderDevice device) =>
        new(NativeArrays.LiveCount, device.LiveObjects, Runtime.ComponentCount);

    /// <summary>Loads the race, lets its boats race a moment and goes back to the menu; what is held in the race and back at the menu.</summary>
    private static (Held Race, Held Menu) RaceAndBack(ShellFixture shell, HeadlessRenderDevice device)
    {
        AppSettings.LoadScene(IslandLevelBuilder.DemoPath, LoadMode.Single);
        Assert.True(shell.StepUntilShown(IslandLevelBuilder.DemoPath));
        Assert.True(shell.Host.StepUntil(() => Runtime.FindObjectsOfType<Boat>().Count == 4, 60 * 30));
        shell.Host.Step(60);
        var race = Now(device);
        AppSettings.LoadScene(GameContent.MainMenuPath, LoadMode.Single);
        Assert.True(shell.StepUntilShown(GameContent.MainMenuPath));
        shell.Host.Step(30);
        return (race, Now(device));
    }

    [Fact]
    [Trait("Category", "Slow")]
    public void Fifty_race_loads_hold_no_more_than_the_first()
    {
        using var shell = new ShellFixture();
        RaceFixtures.Fresh();
        var device = Assert.IsType<HeadlessRenderDevice>(VxpPipeline.Device);
        AppSettings.LoadScene(GameContent.MainMenuPath, LoadMode.Single);
        Assert.True(shell.StepUntilShown(GameContent.MainMenuPath));
        var (race, menu) = RaceAndBack(shell, device);
        output.WriteLine($"first: race {race}, menu {menu}");
        // The race really puts meshes, textures and native arrays on the device and frees them on the way out.
        Assert.True(race.Device.Meshes > menu.Device.Meshes && race.NativeArrays > menu.NativeArrays, $"{race} / {menu}");
        int destroyedAfterFirst = device.MeshesDestroyed;

        long heapWarm = 0;
        for (int i = 2; i <= 50; i++)
        {
            var (r, m) = RaceAndBack(shell, device);
            Assert.True(r == race, $"load {i} in the race: {r}, the first: {race}");
            Assert.True(m == menu, $"load {i} back at the menu: {m}, the first: {menu}");
            if (i == 10) heapWarm = GC.GetTotalMemory(forceFullCollection: true);
        }
        long heap = GC.GetTotalMemory(forceFullCollection: true);
        output.WriteLine($"managed heap after ten loads {heapWarm / 1024} KiB, after fifty {heap / 1024} KiB; meshes made {device.MeshesCreated}, freed {device.MeshesDestroyed}");
        Assert.True(device.MeshesDestroyed >= destroyedAfterFirst + 49 * (race.Device.Meshes - menu.Device.Meshes));
        // A destroyed scene held anywhere costs tens of kilobytes a load; forty loads stay well under half a megabyte.
        Assert.InRange(heap, 0, heapWarm + (512 << 10));
        Assert.DoesNotContain(shell.Host.Captured.Lines, l => l.Level == LogLevel.Error);
    }
}
