using System.Numerics;

namespace Kelvaro.Content.Island;

/// <summary>A racing line around the island, clear of the shore and inside the square the mini-map shows (±178).</summary>
public static class IslandCourse
{
    /// <summary>Half-width of the track at every point of <see cref="Loop"/>.</summary>
    public const float HalfWidth = 12f;

    /// <summary>
    /// The loop's points in travel order (counter-clockwise seen from above), starting south of the
    /// island: <paramref name="clearance"/> metres off the shore, never closer than
    /// <paramref name="minRadius"/> to the origin, inside the square of half-side <paramref name="maxHalfSide"/>.
    /// </summary>
    public static CoursePoint[] Loop(int points = 16, float clearance = 34f, float minRadius = 118f, float maxHalfSide = 160f)
    {
        var list = new CoursePoint[points];
        for (int i = 0; i < points; i++)
        {
            float a = -MathF.PI / 2f + MathF.Tau * i / points;
            float r = MathF.Max(minRadius, IslandTerrain.ShoreRadius(a) + clearance);
            var p = new Vector3(MathF.Cos(a) * r, 0, MathF.Sin(a) * r);
            float m = MathF.Max(MathF.Abs(p.X), MathF.Abs(p.Z));
            if (m > maxHalfSide) p *= maxHalfSide / m;
            list[i] = new CoursePoint(p, HalfWidth);
        }
        return list;
    }
}
