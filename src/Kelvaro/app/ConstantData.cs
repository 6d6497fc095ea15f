using Corvane;
using Corvane.Assets;
using Corvane.Rendering;

namespace Kelvaro;

/// <summary>The game's fixed tables: levels, computer boat names, lap choices and the colour palette; and the time seed.</summary>
public static class ConstantData
{
    static ConstantData() => RunState.Join(static () =>
    {
        PaletteResource = DefaultPaletteResource;
        FixedSeed = null;
        UsePaletteTexture(null);
    });

    private static readonly string[] Levels = ["Island"];

    /// <summary>The level names, in level-index order.</summary>
    public static IReadOnlyList<string> LevelNames => Levels;

    /// <summary>Names given to the computer boats.</summary>
    public static readonly string[] AiNames =
    [
        "Tamsin Orrel", "Bram Kettleby", "Ines Varrow", "Oskar Duneheim", "Maelis Corbet", "Teodor Salk",
        "Ysolde Pickering", "Rafe Anselby", "Lunet Marrow", "Orin Halloway", "Peregrine Ashwick",
    ];

    /// <summary>The lap-count choices of the race setup menu.</summary>
    public static readonly int[] Laps = [1, 3, 6, 9];

    /// <summary>The palette, filled on the first palette request from the texture "textures/colorSwatch" (bottom row first, left to right).</summary>
    public static Color[]? ColorPalette;

    private static Texture2D? _colorPaletteRaw;

    /// <summary>The resource the palette is read from.</summary>
    internal static string PaletteResource = DefaultPaletteResource;
    private const string DefaultPaletteResource = "textures/colorSwatch";

    /// <summary>What palette requests return when there is no palette.</summary>
    public static readonly Color DefaultColor = Color.White;

    /// <summary>The scene path of level <paramref name="level"/>: "scenes/_levels/level_" followed by its name.</summary>
    public static string GetLevelName(int level) => "scenes/_levels/level_" + Levels[level];

    /// <summary>The seed the program was started with, if any: it stands in for the clock, so a seeded run is repeatable.</summary>
    public static int? FixedSeed;

    /// <summary>Year + month + day + hour + minute + second of the local time now (the fixed seed instead, when set).</summary>
    public static int SeedNow() => FixedSeed ?? SeedAt(Time.Now);

    /// <summary>Year + month + day + hour + minute + second of <paramref name="t"/>.</summary>
    internal static int SeedAt(DateTime t) => t.Year + t.Month + t.Day + t.Hour + t.Minute + t.Second;

    /// <summary>Palette entry <paramref name="index"/>; the default colour (and an error) when there is no palette or no such entry.</summary>
    public static Color GetPaletteColor(int index)
    {
        GenerateColors();
        var palette = ColorPalette;
        if (palette == null || palette.Length == 0) return NoPalette();
        if ((uint)index >= (uint)palette.Length)
        {
            Log.Error($"Palette colour {index} does not exist (0..{palette.Length - 1}); using the default colour.");
            return DefaultColor;
        }
        return palette[index];
    }

    /// <summary>A random palette entry, after reseeding the shared random generator with <see cref="SeedNow"/> plus a random number below 1000.</summary>
    public static Color GetRandomPaletteColor()
    {
        GenerateColors();
        var palette = ColorPalette;
        if (palette == null || palette.Length == 0) return NoPalette();
        SharedRandom.InitState(SeedNow() + SharedRandom.Range(0, 1000));
        return palette[SharedRandom.Range(0, palette.Length)];
    }

    /// <summary>Forgets the palette and uses <paramref name="texture"/> as its source (null: read the resource again).</summary>
    internal static void UsePaletteTexture(Texture2D? texture)
    {
        ColorPalette = null;
        _colorPaletteRaw = texture;
    }

    private static void GenerateColors()
    {
        if (ColorPalette is { Length: > 0 }) return;
        _colorPaletteRaw ??= Resources.LoadTexture(PaletteResource);
        var tex = _colorPaletteRaw;
        if (tex == null) return;
        var colors = new Color[tex.Width * tex.Height];
        int i = 0;
        // Texture rows are stored top first; the palette starts at the bottom row.
        for (int y = tex.Height - 1; y >= 0; y--)
            for (int x = 0; x < tex.Width; x++)
                colors[i++] = tex.GetPixel(x, y);
        ColorPalette = colors;
        Log.Info($"Found {colors.Length} colors.");
    }

    private static Color NoPalette()
    {
        Log.Error($"The colour palette '{PaletteResource}' is missing or empty; using the default colour.");
        return DefaultColor;
    }
}
