using Corvane;
using Corvane.Scenes;

namespace Kelvaro.Content;

/// <summary>
/// The island demo with a start grid as long as it needs to be and as many computer boats as
/// <see cref="Boats"/> asks: for measuring how the race's cost grows with the field. Registered with
/// the levels for <c>-loadlevel</c> and the benchmarks; the menu does not offer it.
/// </summary>
public static class GridTestLevel
{
    /// <summary>Build path of the level.</summary>
    public const string Path = "scenes/_levels/test_IslandGrid";
    /// <summary>The most boats the level races.</summary>
    public const int MaxBoats = 64;

    /// <summary>Boats in the next build of the level (1 to <see cref="MaxBoats"/>).</summary>
    public static int Boats { get; set; } = 16;

    /// <summary>Adds the level to the build list.</summary>
    public static void Register() => SceneManager.AddToBuild(Path, Build);

    private static void Build(Scene scene)
    {
        int boats = Math.Clamp(Boats, 1, MaxBoats);
        if (boats != Boats) Log.Warning($"The grid test level races 1 to {MaxBoats} boats, not {Boats}; it races {boats}.");
        var manager = IslandLevelBuilder.Build(scene, demo: true);
        var track = SceneObject.Find("Track")!.GetComponent<WaypointGroup>()!;
        // Two staggered columns, one slot a boat: the grid runs back along the start straight.
        track.StartingPositions = new System.Numerics.Matrix4x4[boats];
        var demo = manager.demoRaceData;
        var entries = demo.boats.ToArray();
        demo.boats.Clear();
        for (int i = 0; i < boats; i++)
        {
            var model = entries[i % entries.Length];
            demo.boats.Add(new BoatData { boatName = $"{model.boatName} {i / entries.Length + 1}", boatPrefab = model.boatPrefab, livery = model.livery, human = false });
        }
        demo.boatCount = boats;
    }
}
