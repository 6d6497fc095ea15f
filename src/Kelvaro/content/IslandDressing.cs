using Corvane.Scenes;
using Kelvaro.Content.Island;

namespace Kelvaro.Content;

/// <summary>
/// The look of the island level, kept apart from its race wiring: the island's scenery (sky and
/// light, sea, terrain, props, course buoys) from <see cref="Island.IslandDressing"/>. Nothing in the
/// race depends on it.
/// </summary>
public static class IslandDressing
{
    /// <summary>Adds the level's scenery to <paramref name="scene"/>, with buoys along the level's racing line.</summary>
    public static void Dress(Scene scene)
    {
        var points = IslandLevelBuilder.TrackPoints;
        var course = new CoursePoint[points.Length];
        for (int i = 0; i < points.Length; i++) course[i] = new CoursePoint(points[i], IslandLevelBuilder.TrackHalfWidth);
        Island.IslandDressing.Build(course);
    }
}
