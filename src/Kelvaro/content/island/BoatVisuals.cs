using System.Numerics;
using Corvane;
using Corvane.Rendering;

namespace Kelvaro.Content.Island;

/// <summary>The visible parts of a boat that the race's boat template wires up.</summary>
/// <param name="Hull">Renderer of the near hull with its deck, cockpit and windscreen; its material takes "_Color1" and "_Color2".</param>
/// <param name="Engine">Renderer of the outboard engine; its material takes the livery too.</param>
/// <param name="EnginePivot">The engine's hinge at the transom: turn it about its local up axis to swing the engine.</param>
/// <param name="Length">Overall length of the hull in metres (bow at +z).</param>
/// <param name="Driver">The driver's pivot on his seat (he leans from there).</param>
public sealed record BoatVisualParts(MeshRenderer Hull, MeshRenderer Engine, Transform EnginePivot, float Length, Transform? Driver = null);

/// <summary>
/// Procedural boats in the livery shader "Kelvaro/Livery": a speedboat with a deep-V hull and a
/// twin-hull racer (shapes in <see cref="Models.BoatModels"/>). Each is built under a parent (the
/// boat's root, whose origin sits on the water line, bow toward +z): the hull (topsides and decks in
/// "_Color1", the gunwale band, deck stripes and seat piping in "_Color2", a white or dark bottom,
/// dark glass), the driver on his own pivot, and an outboard engine (cowling in "_Color2") on its
/// pivot, each in a near and a distant version. Opaque vertex colours are livery masks (red weighs "_Color1", green "_Color2",
/// blue a dark fitting colour); half-transparent ones are the surface's own colour.
/// </summary>
public static class BoatVisuals
{
    /// <summary>Vertex colour painted with the primary livery colour.</summary>
    public static readonly Color32 Primary = new(255, 0, 0, 255);
    /// <summary>Vertex colour painted with the trim colour.</summary>
    public static readonly Color32 Trim = new(0, 255, 0, 255);

    /// <summary>A new livery material (glossy; blue hull, yellow trim until a livery is applied).</summary>
    public static Material NewLiveryMaterial()
    {
        var m = new Material(Shader.Find("Kelvaro/Livery")) { Name = "Boat livery" };
        m.SetFloat("_Smoothness", 0.78f);
        m.SetColor("_Color1", new Color(0.1f, 0.35f, 0.85f));
        m.SetColor("_Color2", new Color(1f, 0.8f, 0.1f));
        return m;
    }

    /// <summary>A 5.2 m speedboat: deep-V hull, open cockpit with two seats, console, windscreen, bow rails and driver, one outboard.</summary>
    public static BoatVisualParts BuildSpeedboat(Transform parent) => Finish(parent, Models.BoatModels.Speedboat(), "Speedboat");

    /// <summary>A 6 m twin-hull racer: two slim pontoons under a bridge deck with an open cockpit pod, one outboard between them.</summary>
    public static BoatVisualParts BuildTwinHull(Transform parent) => Finish(parent, Models.BoatModels.TwinHull(), "Twin-hull racer");

    /// <summary>Builds the outboard engine mesh: cowl (trim colour), leg, skeg and propeller, hanging from its hinge at the origin.</summary>
    public static Mesh BuildEngineMesh() => Models.OutboardModel.Build().Build("Outboard engine");

    /// <summary>Share of the view height below which a boat is drawn in its distant version.</summary>
    public const float FarDetailHeight = 0.07f;
    /// <summary>Share of the view height below which a boat is not drawn at all.</summary>
    public const float CullHeight = 0.004f;

    // The hull, driver and engine renderers, each near and far, switched by one LOD group. The far
    // renderers share the near ones' material instances, so a livery set on the near ones shows on both.
    private static BoatVisualParts Finish(Transform parent, Models.BoatMeshes meshes, string name)
    {
        var material = NewLiveryMaterial();
        var hull = Part(parent, $"{name} hull", meshes.Hull.Build($"{name} hull"), material);
        var shared = hull.Material!;
        var hullFar = Part(parent, $"{name} hull (far)", meshes.HullFar.Build($"{name} hull (far)"), shared);
        hullFar.CastShadows = false;

        var seat = new SceneObject("Driver");
        seat.Transform.SetParent(parent, false);
        seat.Transform.LocalPosition = meshes.Seat;
        seat.AddComponent<DriverLean>();
        var driver = Part(seat.Transform, "Driver figure", meshes.Driver.Build("Driver"), shared);
        driver.CastShadows = false;   // inside the hull's own shadow; not worth a second pass of his triangles

        var pivot = new SceneObject("Engine pivot");
        pivot.Transform.SetParent(parent, false);
        pivot.Transform.LocalPosition = meshes.Hinge;
        var engine = Part(pivot.Transform, "Outboard engine", BuildEngineMesh(), material);
        var engineFar = Part(pivot.Transform, "Outboard engine (far)", Models.OutboardModel.BuildFar().Build("Outboard engine (far)"), engine.Material!);
        engineFar.CastShadows = false;

        var lod = hull.SceneObject.AddComponent<LodGroup>();
        lod.Size = meshes.Length;
        lod.SetLods(new Lod(FarDetailHeight, hull, driver, engine), new Lod(CullHeight, hullFar, engineFar));
        return new BoatVisualParts(hull, engine, pivot.Transform, meshes.Length, seat.Transform);
    }

    private static MeshRenderer Part(Transform parent, string name, Mesh mesh, Material material)
    {
        var obj = new SceneObject(name);
        obj.Transform.SetParent(parent, false);
        obj.AddComponent<MeshFilter>().SharedMesh = mesh;
        var r = obj.AddComponent<MeshRenderer>();
        r.SharedMaterial = material;
        return r;
    }
}
