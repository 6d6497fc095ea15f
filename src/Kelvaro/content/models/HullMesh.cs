using System.Numerics;
using Corvane.Rendering;

namespace Kelvaro.Content;

/// <summary>The game's procedural hull, lofted through cross-sections by the engine's mesh builder.</summary>
public static class HullMesh
{
    /// <summary>
    /// A boat-like hull lofted through <paramref name="stations"/> U-shaped cross-sections along +z
    /// (bow at +z), <paramref name="length"/> long, <paramref name="beam"/> wide and <paramref name="depth"/>
    /// from keel to deck, with a flat deck on top. Flat-shaded, as the game's low-poly style wants.
    /// </summary>
    public static Mesh Build(float length, float beam, float depth, int stations = 12, int sectionPoints = 7, string name = "Hull")
    {
        stations = Math.Max(3, stations); sectionPoints = Math.Max(3, sectionPoints);
        var sections = new Vector3[stations][];
        for (int i = 0; i < stations; i++)
        {
            float t = (float)i / (stations - 1);                 // 0 stern, 1 bow
            float z = (t - 0.5f) * length;
            // Full beam amidships, a fine entry at the bow and a square-ish transom at the stern.
            float width = beam * 0.5f * (t < 0.6f ? 0.85f + 0.15f * MathF.Sin(t / 0.6f * MathF.PI * 0.5f) : MathF.Cos((t - 0.6f) / 0.4f * MathF.PI * 0.5f) * 0.98f + 0.02f);
            float keel = -depth * (t > 0.75f ? 1f - (t - 0.75f) / 0.25f * 0.6f : 1f);
            float sheer = depth * 0.25f * t * t;                  // deck rises toward the bow
            var ring = new Vector3[sectionPoints];
            for (int k = 0; k < sectionPoints; k++)
            {
                float a = MathF.PI * k / (sectionPoints - 1);      // 0 = starboard deck edge, π = port deck edge
                float x = MathF.Cos(a) * width;
                float y = sheer + MathF.Sin(a) * keel * (1f - 0.3f * MathF.Abs(MathF.Cos(a)));
                ring[k] = new Vector3(x, y, z);
            }
            sections[i] = ring;
        }
        return MeshBuilder.Loft(sections, capDeck: true, name);
    }
}
