namespace Corvane.UI;

/// <summary>
/// The characters the UI font's atlas holds: printable Latin-1 plus the few punctuation marks,
/// arrows and symbols the interface uses. A character outside this set draws as "?", so a text
/// that needs a new symbol adds it here (the faces in use must have it too).
/// </summary>
public static class UiFontGlyphs
{
    private static readonly int[] Extra =
    [
        0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC,   // dashes, quotes, bullet, ellipsis, euro
        0x2190, 0x2191, 0x2192, 0x2193,                                           // arrows
        0x2264, 0x2265,                                                           // less / greater or equal
        0x25B2, 0x25B6, 0x25B8, 0x25BC, 0x25C0,                                   // triangles: spinners, pagers, folder mark
        0x2715,                                                                   // the close cross
    ];

    // The array the font loader is handed.
    internal static readonly int[] All = Make();

    /// <summary>Every code point in the atlas, ascending.</summary>
    public static ReadOnlySpan<int> Codepoints => All;

    /// <summary>True when the atlas holds <paramref name="codepoint"/>.</summary>
    public static bool Contains(int codepoint) => Array.BinarySearch(All, codepoint) >= 0;

    private static int[] Make()
    {
        var list = new List<int>();
        for (int c = 32; c < 127; c++) list.Add(c);
        for (int c = 160; c < 256; c++) list.Add(c);
        list.AddRange(Extra);
        list.Sort();
        return [.. list];
    }
}
