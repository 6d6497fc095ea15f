/*
 * Checks three static services: the seeded random source, the preference store and the layer
 * table. The random test needs no host, while the other two create a HeadlessHost first and read
 * its captured log to confirm that refusals and a corrupt file are reported. Preferences are read
 * back from their file on Reload, and defined layer names last only until the host is disposed.
 */
using Corvane.Backends.Headless;
using Xunit;

namespace Corvane.Tests.Core;

public class ServicesTests
{
    [Fact]
    public void The_same_seed_gives_the_same_sequence_and_ranges_hold()
    {
        SharedRandom.InitState(42);
        // ToArray draws the numbers now; a lazy query would run only after the second InitState,
        // and the comparison would no longer test reseeding.
        var a = Enumerable.Range(0, 50).Select(_ => SharedRandom.Range(0, 10)).ToArray();
        SharedRandom.InitState(42);
        var b = Enumerable.Range(0, 50).Select(_ => SharedRandom.Range(0, 10)).ToArray();
        Assert.Equal(a, b);
        Assert.All(a, v => Assert.InRange(v, 0, 9));
        Assert.True(a.Distinct().Count() > 5);
        for (int i = 0; i < 200; i++)
        {
            Assert.InRange(SharedRandom.Value, 0f, 1f);
            Assert.True(SharedRandom.InsideUnitSphere.Length() <= 1f);
        }
        // Equal bounds return the lower bound instead of throwing.
        Assert.Equal(5, SharedRandom.Range(5, 5));
    }

    [Fact]
    public void Prefs_persist_and_a_corrupt_file_is_kept_beside()
    {
        using var host = new HeadlessHost();
        Prefs.SetInt("Kelvaro.DayNight.TimePreset", 3);
        Prefs.Reload();
        Assert.Equal(3, Prefs.GetInt("Kelvaro.DayNight.TimePreset"));
        Assert.Equal(-1, Prefs.GetInt("missing", -1));

        File.WriteAllText(Prefs.FilePath, "{ not json");
        Prefs.Reload();
        Assert.Equal(0, Prefs.GetInt("Kelvaro.DayNight.TimePreset"));
        Assert.True(host.Captured.Has(LogLevel.Error, "kept as " + Prefs.FilePath + ".bad"));
        Assert.Equal("{ not json", File.ReadAllText(Prefs.FilePath + ".bad"));
        Prefs.SetInt("after", 1);
        Prefs.Reload();
        Assert.Equal(1, Prefs.GetInt("after"));
        Assert.Empty(Directory.GetFiles(Path.GetDirectoryName(Prefs.FilePath)!, "*.tmp"));
    }

    [Fact]
    public void Layers_are_named_by_the_game_looked_up_and_forgotten_at_teardown()
    {
        using (var host = new HeadlessHost())
        {
            Assert.Equal(5, Layers.NameToLayer("UI"));
            Assert.True(Layers.Define(8, "Front"));
            Assert.True(Layers.Define(9, "Back"));
            Assert.True(Layers.Define(9, "Back")); // again: harmless
            Assert.Equal(8, Layers.NameToLayer("Front"));
            Assert.Equal("Back", Layers.LayerToName(9));
            Assert.Equal(-1, Layers.NameToLayer("NoSuchLayer"));
            // Bits 8 and 9 give 256 + 512 = 768; the unknown name adds no bit.
            Assert.Equal((1 << 8) | (1 << 9), Layers.GetMask("Front", "Back", "nope"));

            Assert.False(Layers.Define(5, "Mine"));   // the engine's own
            Assert.False(Layers.Define(32, "Beyond"));
            Assert.False(Layers.Define(10, "Front")); // taken by layer 8
            Assert.Equal("UI", Layers.LayerToName(5));
            // One error for each refused Define above; the repeated definition of layer 9 logs
            // none.
            Assert.Equal(3, host.Captured.Lines.Count(l => l.Level == LogLevel.Error));
        }
        // Starts after the first host is disposed, so a name that survived teardown would show
        // here.
        using var next = new HeadlessHost();
        Assert.Equal(-1, Layers.NameToLayer("Front"));
        Assert.Equal("", Layers.LayerToName(8));
        Assert.Equal("Default", Layers.LayerToName(0));
    }
}
