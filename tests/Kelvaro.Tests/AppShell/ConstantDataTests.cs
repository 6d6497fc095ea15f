/*
 * Checks the shared tables of ConstantData: the level name, AI names, lap choices, colour palette
 * and random seed. The palette is static state, so the palette tests first call UsePaletteTexture,
 * either with a small texture whose pixels encode their position or with null for the texture
 * named by PaletteResource, and then read colours back. Log lines caught by the headless host show
 * how often the palette was built and which lookups failed. The seed test swaps the static clock
 * and puts it back.
 */
using Corvane;
using Corvane.Backends.Headless;
using Corvane.Rendering;
using Xunit;

namespace Kelvaro.Tests.AppShell;

public class ConstantDataTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class per test, so a test counts log lines from its own
    /// host alone.
    /// </summary>
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void The_tables_hold_the_island_level_eleven_names_and_the_lap_choices()
    {
        Assert.Equal("scenes/_levels/level_Island", ConstantData.GetLevelName(0));
        Assert.Equal(11, ConstantData.AiNames.Distinct().Count());
        Assert.Equal([1, 3, 6, 9], ConstantData.Laps);
    }

    [Fact]
    public void Palette_indices_run_from_the_bottom_row_left_to_right()
    {
        var tex = new Texture2D(4, 2, "swatch");
        // Red encodes the position: 100 to 103 along the top row and 0 to 3 along the bottom.
        // Index 4 in a texture 4 wide is therefore the first pixel of the top row, red 100.
        for (int x = 0; x < 4; x++)
        {
            tex.SetPixel(x, 0, Color.FromBytes((byte)(100 + x), 0, 0));   // top row
            tex.SetPixel(x, 1, Color.FromBytes((byte)x, 0, 0));           // bottom row
        }
        ConstantData.UsePaletteTexture(tex);

        Assert.Equal(Color.FromBytes(0, 0, 0), ConstantData.GetPaletteColor(0));
        Assert.Equal(Color.FromBytes(3, 0, 0), ConstantData.GetPaletteColor(3));
        Assert.Equal(Color.FromBytes(100, 0, 0), ConstantData.GetPaletteColor(4));
        Assert.Equal(8, ConstantData.ColorPalette!.Length);
        Assert.True(_host.Captured.Has(LogLevel.Info, "Found 8 colors."));
    }

    [Fact]
    public void The_shipped_swatch_gives_the_palette_once()
    {
        ConstantData.UsePaletteTexture(null);
        var first = ConstantData.GetPaletteColor(0);
        ConstantData.GetRandomPaletteColor();
        Assert.Equal(32, ConstantData.ColorPalette!.Length);
        // Two lookups and one log line show that the palette is built once and then kept.
        Assert.Equal(1, _host.Captured.Lines.Count(l => l.Text == "Found 32 colors."));
        Assert.Equal(ConstantData.ColorPalette.Distinct().Count(), ConstantData.ColorPalette.Length);
        Assert.Equal(1f, first.A);
    }

    [Fact]
    public void A_missing_palette_gives_the_default_colour_and_an_error()
    {
        ConstantData.PaletteResource = "textures/noSuchSwatch";
        ConstantData.UsePaletteTexture(null);
        Assert.Equal(ConstantData.DefaultColor, ConstantData.GetPaletteColor(3));
        Assert.Equal(ConstantData.DefaultColor, ConstantData.GetRandomPaletteColor());
        Assert.True(_host.Captured.Has(LogLevel.Error, "textures/noSuchSwatch"));
    }

    [Fact]
    public void An_index_outside_the_palette_gives_the_default_colour_and_an_error()
    {
        // The palette has one entry here, so 1 is the first index past its end and -1 lies before
        // its start.
        ConstantData.UsePaletteTexture(Texture2D.Solid(Color.Red, "one"));
        Assert.Equal(ConstantData.DefaultColor, ConstantData.GetPaletteColor(1));
        Assert.Equal(ConstantData.DefaultColor, ConstantData.GetPaletteColor(-1));
        Assert.True(_host.Captured.Has(LogLevel.Error, "Palette colour 1 does not exist"));
    }

    [Fact]
    public void Random_palette_colours_come_from_the_palette_and_vary_within_one_second()
    {
        var tex = new Texture2D(8, 4, "swatch");
        // The largest red value is 31 * 7 = 217, which fits a byte, so the 32 colours are all
        // different.
        for (int i = 0; i < 32; i++) tex.SetPixel(i % 8, i / 8, Color.FromBytes((byte)(i * 7), 50, 90));
        ConstantData.UsePaletteTexture(tex);
        var palette = Enumerable.Range(0, 32).Select(ConstantData.GetPaletteColor).ToHashSet();
        var picks = Enumerable.Range(0, 20).Select(_ => ConstantData.GetRandomPaletteColor()).ToList();
        Assert.All(picks, p => Assert.Contains(p, palette));
        // A generator seeded afresh from SeedNow at each pick would repeat one colour for a whole
        // second, and these 20 picks take far less.
        Assert.True(picks.Distinct().Count() > 1);
    }

    [Fact]
    public void Seed_is_the_sum_of_the_date_and_time_fields()
    {
        // 2026 + 12 + 18 + 0 + 27 + 5 = 2088.
        Assert.Equal(2088, ConstantData.SeedAt(new DateTime(2026, 12, 18, 0, 27, 5)));
        // A plain sum lets different times share a seed: 27 + 5 and 26 + 6 are both 32.
        Assert.Equal(ConstantData.SeedAt(new DateTime(2026, 12, 18, 0, 27, 5)), ConstantData.SeedAt(new DateTime(2026, 12, 18, 0, 26, 6)));
        var saved = Time.FixedNow;
        try
        {
            Time.FixedNow = new DateTime(2026, 12, 18, 0, 27, 5);
            Assert.Equal(2088, ConstantData.SeedNow());
            Time.FixedNow = null;
            // The second may tick over during the call, so the seed may match the clock reading on
            // either side of it.
            var before = DateTime.Now;
            int seed = ConstantData.SeedNow();
            var after = DateTime.Now;
            Assert.True(seed == ConstantData.SeedAt(before) || seed == ConstantData.SeedAt(after));
        }
        finally { Time.FixedNow = saved; }
    }
}
