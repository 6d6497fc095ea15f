using System.Numerics;
using Corvane;
using Corvane.Rendering;

namespace Kelvaro.Content.Island;

/// <summary>
/// The harbour at the head of the bay: a level quay behind a stone wall that drops into the water,
/// with bollards and lamp posts along its edge, where the houses stand. The terrain reads
/// <see cref="Level"/> so the ground, the collision mesh and the sea's depth map agree with the wall.
/// </summary>
public static class Harbour
{
    /// <summary>How far the quay reaches inland from its wall.</summary>
    public const float Depth = 28f;
    /// <summary>Half the quay's length along the shore.</summary>
    public const float HalfWidth = 30f;
    /// <summary>Where the ground climbs to the quay: this far in front of the bay's shore point (the wall's face stands <see cref="FaceApron"/> further out).</summary>
    public const float WallOffset = 2f;
    /// <summary>
    /// How far the wall's face stands in front of the line where the ground climbs to the quay: the
    /// terrain's facets, sampled on its grid, lean out from that line by more than a metre, and
    /// the stone has to stand in front of them. The ground (and so the shore's collision) stays.
    /// </summary>
    public const float FaceApron = 1.5f;
    /// <summary>Depth of the dredged basin in front of the wall, and how far out it reaches.</summary>
    public const float BasinDepth = 2.6f, BasinLength = 18f;

    private static readonly Color32 Stone = new(200, 190, 172, 255), StoneCourse = new(178, 166, 146, 255), Coping = new(226, 218, 202, 255), Paving = new(214, 202, 180, 255);
    private static readonly Color32 Iron = new(58, 62, 68, 255), Lamp = new(255, 236, 170, 60);

    private static readonly Vector3 Shore = IslandTerrain.ShorePoint(IslandTerrain.HarbourAngle);
    private static readonly Vector3 Out = Vector3.Normalize(Shore with { Y = 0 });
    private static readonly Vector3 Side = new(Out.Z, 0, -Out.X);

    /// <summary>The ground height <paramref name="natural"/> at (<paramref name="x"/>, <paramref name="z"/>), levelled where the quay is.</summary>
    public static float Level(float x, float z, float natural)
    {
        var rel = new Vector3(x, 0, z) - Shore;
        float inland = -Vector3.Dot(rel, Out), across = MathF.Abs(Vector3.Dot(rel, Side));
        if (inland < -WallOffset - BasinLength - 10f || inland > Depth + 8f || across > HalfWidth + 8f) return natural;
        float sides = Smooth(HalfWidth + 6f, HalfWidth, across);
        if (inland >= -WallOffset - 0.9f)
        {
            float w = Smooth(-WallOffset - 0.9f, -WallOffset, inland) * Smooth(Depth + 8f, Depth, inland) * sides;
            return natural + (IslandTerrain.QuayHeight - natural) * w;
        }
        // In front of the wall the basin is dredged, so the water comes right up to the stone.
        float basin = Smooth(-WallOffset - BasinLength - 10f, -WallOffset - BasinLength, inland) * Smooth(HalfWidth + 8f, HalfWidth + 2f, across);
        return MathF.Min(natural, natural + (-BasinDepth - natural) * basin);
    }

    /// <summary>The quay's wall, coping, paving strip, bollards and lamps.</summary>
    public static void Build(LowPolyMesh mb)
    {
        float yaw = MathF.Atan2(-Out.X, -Out.Z) * 180f / MathF.PI;
        var front = Shore + Out * (WallOffset + FaceApron);
        // The quay's frame: +z inland, x along the wall, origin on the wall's face at the water line.
        mb.PushFrame(Matrix4x4.CreateFromQuaternion(Maths.Euler(0, yaw, 0)) * Matrix4x4.CreateTranslation(front with { Y = 0 }));
        const float h = IslandTerrain.QuayHeight;
        mb.Box(new Vector3(0, h - 2.2f, (2.4f + FaceApron) * 0.5f), new Vector3(HalfWidth * 2f, 4.4f, 2.4f + FaceApron), Stone);
        mb.Box(new Vector3(0, h + 0.06f, 0.5f), new Vector3(HalfWidth * 2f + 0.4f, 0.16f, 1.2f), Coping);
        mb.Box(new Vector3(0, h + 0.02f, 3.6f), new Vector3(HalfWidth * 2f, 0.06f, 3.6f), Paving);
        // Courses of stone on the face, so the wall reads as built: every other course a shade
        // darker, painted flat on the face. Thin ledges with sunlit tops break up at a distance
        // into bright dashes that read as a road's markings.
        for (int k = 0; k < 3; k++)
        {
            float top = h - 0.28f - k * 1.1f, bottom = top - 0.55f;
            mb.Quad(new Vector3(-HalfWidth, bottom, -0.01f), new Vector3(-HalfWidth, top, -0.01f), new Vector3(HalfWidth, top, -0.01f), new Vector3(HalfWidth, bottom, -0.01f), -Vector3.UnitZ, StoneCourse);
        }
        for (float x = -HalfWidth + 3f; x <= HalfWidth - 3f; x += 6f)
        {
            if (MathF.Abs(x) < 3f) continue;    // the pier meets the quay here
            mb.Prism(new Vector3(x, h + 0.14f, 0.5f), 0.18f, 0.14f, 0.42f, 6, Iron);
        }
        for (float x = -HalfWidth + 8f; x <= HalfWidth - 8f; x += 14f)
        {
            mb.Prism(new Vector3(x, h, 2.2f), 0.07f, 0.05f, 3.4f, 5, Iron);
            mb.Box(new Vector3(x, h + 3.5f, 2.2f), new Vector3(0.34f, 0.3f, 0.34f), Lamp);
            mb.Prism(new Vector3(x, h + 3.65f, 2.2f), 0.3f, 0f, 0.25f, 4, Iron, turnDegrees: 45f);
        }
        mb.PopFrame();
    }

    /// <summary>A point on the quay <paramref name="inland"/> metres behind the wall and <paramref name="across"/> along it, at quay height.</summary>
    public static Vector3 QuayPoint(float inland, float across) =>
        (Shore + Out * WallOffset - Out * inland + Side * across) with { Y = IslandTerrain.QuayHeight };

    private static float Smooth(float e0, float e1, float v)
    {
        float t = Math.Clamp((v - e0) / (e1 - e0), 0f, 1f);
        return t * t * (3f - 2f * t);
    }
}
