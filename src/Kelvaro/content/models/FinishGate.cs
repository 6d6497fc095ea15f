using System.Numerics;
using Corvane;
using Corvane.Rendering;
using Kelvaro.Content.Island;

namespace Kelvaro.Content.Models;

/// <summary>
/// The paddle course's finish gate: two striped posts either side of the river carrying a white
/// banner with "FINIS" in tall red block letters between chequered bands, read from upstream (−z)
/// while the boat is still far off. Origin on the water line at the middle of the river.
/// </summary>
public static class FinishGate
{
    /// <summary>Height of the letters, m: about 12 pixels tall at 720 lines from 200 m with a 50° view.</summary>
    public const float LetterHeight = 3.6f;
    /// <summary>Height of the banner's middle above the water, m.</summary>
    public const float BannerY = 7.5f;

    private static readonly Color32 White = LowPolyMesh.Rgb(246, 244, 238), Red = LowPolyMesh.Rgb(212, 40, 34), Dark = LowPolyMesh.Rgb(28, 30, 36);
    // Deep red: it still stands out of the white board when the haze has paled the gate.
    private static readonly Color32 Letter = LowPolyMesh.Rgb(130, 14, 16);

    // Block letters on a 3 × 5 grid: cells (column, row from the bottom, width, height).
    private static readonly Dictionary<char, (float X, float Y, float W, float H)[]> Letters = new()
    {
        ['F'] = [(0, 0, 1, 5), (1, 4, 2, 1), (1, 2, 1.5f, 1)],
        ['I'] = [(1, 0, 1, 5), (0, 4, 3, 1), (0, 0, 3, 1)],
        ['N'] = [(0, 0, 1, 5), (2, 0, 1, 5)],
        ['S'] = [(0, 4, 3, 1), (0, 3, 1, 1), (0, 2, 3, 1), (2, 1, 1, 1), (0, 0, 3, 1)],
    };

    /// <summary>The gate for a river <paramref name="span"/> wide between the posts.</summary>
    public static Mesh Build(float span)
    {
        var mb = new LowPolyMesh();
        float half = span * 0.5f, postTop = BannerY + 4.4f;
        foreach (float side in (ReadOnlySpan<float>)[-1f, 1f])
        {
            // Posts striped red and white every metre and a half, a pennant on top.
            for (float y = -1f; y < postTop; y += 1.5f)
                mb.Box(new Vector3(side * half, y + 0.75f, 0f), new Vector3(0.7f, 1.5f, 0.7f), ((int)((y + 1f) / 1.5f) & 1) == 0 ? Red : White);
            mb.Box(new Vector3(side * half, postTop + 1.2f, 0f), new Vector3(0.12f, 2.4f, 0.12f), Dark);
            mb.Triangle(new Vector3(side * half, postTop + 2.3f, 0f), new Vector3(side * half, postTop + 1.5f, 0f), new Vector3(side * (half - 1.6f), postTop + 1.9f, 0f), -Vector3.UnitZ, Red);
        }
        // The banner: a white board framed in red, with a chequered band above and below.
        float w = span - 0.8f, h = LetterHeight + 1.6f;
        mb.Box(new Vector3(0f, BannerY, 0.05f), new Vector3(w, h, 0.2f), White);
        mb.Box(new Vector3(0f, BannerY + h * 0.5f + 0.15f, 0.05f), new Vector3(w, 0.3f, 0.24f), Red);
        mb.Box(new Vector3(0f, BannerY - h * 0.5f - 0.15f, 0.05f), new Vector3(w, 0.3f, 0.24f), Red);
        const float check = 1.1f;
        int n = (int)(w / check);
        for (int i = 0; i < n; i++)
            for (int row = 0; row < 2; row++)
            {
                float x = -n * check * 0.5f + (i + 0.5f) * check;
                float y = row == 0 ? BannerY + h * 0.5f + 0.3f + check * 0.5f : BannerY - h * 0.5f - 0.3f - check * 0.5f;
                mb.Box(new Vector3(x, y, 0.05f), new Vector3(check, check, 0.16f), ((i + row) & 1) == 0 ? Dark : White);
            }
        Text(mb, "FINIS", new Vector3(0f, BannerY, -0.06f), LetterHeight, Letter);
        return mb.Build("Finish gate");
    }

    // Block letters centred on centre, standing proud of the banner's upstream face.
    private static void Text(LowPolyMesh mb, string text, Vector3 centre, float height, Color32 color)
    {
        float cell = height / 5f, gap = cell;
        float width = text.Length * 3f * cell + (text.Length - 1) * gap;
        float x = centre.X - width * 0.5f;
        foreach (char ch in text)
        {
            float left = x;
            foreach (var (cx, cy, cw, chh) in Letters[ch])
                mb.Box(new Vector3(left + (cx + cw * 0.5f) * cell, centre.Y - height * 0.5f + (cy + chh * 0.5f) * cell, centre.Z),
                    new Vector3(cw * cell, chh * cell, 0.1f), color);
            if (ch == 'N')
            {
                // The diagonal, from the top of the left stroke to the foot of the right one.
                var a = new Vector3(left + 0.5f * cell, centre.Y + height * 0.5f - 0.5f * cell, centre.Z);
                var b = new Vector3(left + 2.5f * cell, centre.Y - height * 0.5f + 0.5f * cell, centre.Z);
                float angle = MathF.Atan2(a.Y - b.Y, a.X - b.X);
                mb.Box((a + b) * 0.5f, new Vector3(Vector3.Distance(a, b) + cell * 0.4f, cell * 1.05f, 0.1f), Quaternion.CreateFromAxisAngle(Vector3.UnitZ, angle), color);
            }
            x += 3f * cell + gap;
        }
    }
}
