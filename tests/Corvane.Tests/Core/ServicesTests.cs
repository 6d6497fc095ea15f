using Corvane.Backends.Headless;
using Xunit;

namespace Corvane.Tests.Core;

public class ServicesTests
{
    [Fact]
    public void TheSameSeedGivesTheSameSequenceAndRangesHold()
    {
        SharedRandom.InitState(42);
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
        Assert.Equal(5, SharedRandom.Range(5, 5));
    }

    [Fact]
    public void PrefsPersistAndACorruptFileIsKeptBeside()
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
    public void LayersAreNamedAndLookedUp()
    {
        Assert.Equal(8, Layers.NameToLayer("Player1"));
        Assert.Equal(11, Layers.NameToLayer("Player4"));
        Assert.Equal("3DSkybox", Layers.LayerToName(Layers.NameToLayer("3DSkybox")));
        Assert.Equal(-1, Layers.NameToLayer("NoSuchLayer"));
        Assert.Equal((1 << 8) | (1 << 9), Layers.GetMask("Player1", "Player2", "nope"));
    }
}
