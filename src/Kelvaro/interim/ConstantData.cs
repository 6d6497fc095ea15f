using Corvane;

namespace Kelvaro;

/// <summary>Stand-in for the shared tables: computer boat names, levels, a small palette and the time seed.</summary>
public static class ConstantData
{
    private static readonly string[] Levels = ["Island"];
    private static readonly Color[] Palette =
    [
        new(0.86f, 0.2f, 0.18f), new(0.1f, 0.42f, 0.84f), new(0.98f, 0.78f, 0.16f), new(0.16f, 0.7f, 0.38f),
        new(0.95f, 0.95f, 0.92f), new(0.12f, 0.12f, 0.14f), new(0.96f, 0.5f, 0.12f), new(0.55f, 0.25f, 0.7f),
    ];

    /// <summary>Names given to the computer boats.</summary>
    public static readonly string[] AiNames = ["Marlin", "Skipjack", "Barracuda", "Wahoo", "Dorado", "Tarpon", "Bonito", "Mako"];

    /// <summary>Scene path of level <paramref name="level"/>.</summary>
    public static string GetLevelName(int level) => "scenes/_levels/level_" + Levels[level];

    /// <summary>Year + month + day + hour + minute + second of now.</summary>
    public static int SeedNow()
    {
        var t = DateTime.Now;
        return t.Year + t.Month + t.Day + t.Hour + t.Minute + t.Second;
    }

    /// <summary>A random palette colour, after reseeding the shared generator.</summary>
    public static Color GetRandomPaletteColor()
    {
        SharedRandom.InitState(SeedNow() + SharedRandom.Range(0, 1000));
        return Palette[SharedRandom.Range(0, Palette.Length)];
    }
}
