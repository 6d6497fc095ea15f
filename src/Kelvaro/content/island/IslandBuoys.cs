using System.Numerics;
using Corvane;
using Corvane.Physics;
using Corvane.Rendering;

namespace Kelvaro.Content.Island;

/// <summary>
/// The course buoys as separate objects under one "Course buoys" object whose
/// <see cref="BuoyManager"/> makes them bob and lean on the waves; its last child is a particle
/// system that sparkles on the buoys (its emission shape is the manager's buoy mesh). Buoys sit on
/// the "Details" layer, which the water's reflection leaves out.
/// </summary>
public static class IslandBuoys
{
    private static readonly Color32 PortBuoy = new(255, 120, 24, 255), StarboardBuoy = new(250, 222, 40, 255);

    /// <summary>Places of the buoys: both sides of the closed course, about every <paramref name="spacing"/> metres, none on or near land; port side first in each pair.</summary>
    public static List<(Vector3 Position, bool Port)> Places(IReadOnlyList<CoursePoint> course, float spacing = 22f)
    {
        var places = new List<(Vector3, bool)>();
        for (int i = 0; i < course.Count; i++)
        {
            var a = course[i];
            var b = course[(i + 1) % course.Count];
            var seg = b.Position - a.Position;
            seg.Y = 0;
            float len = seg.Length();
            if (len < 1e-3f) continue;
            var dir = seg / len;
            var right = new Vector3(dir.Z, 0, -dir.X);
            int count = Math.Max(1, (int)MathF.Round(len / spacing));
            for (int k = 0; k < count; k++)
            {
                float t = (float)k / count;
                var p = Vector3.Lerp(a.Position, b.Position, t) with { Y = 0 };
                float half = Maths.LerpUnclamped(a.HalfWidth, b.HalfWidth, t) + 2f;
                Add(places, p - right * half, true);
                Add(places, p + right * half, false);
            }
        }
        return places;
    }

    private static void Add(List<(Vector3, bool)> places, Vector3 p, bool port)
    {
        if (IslandTerrain.Height(p.X, p.Z) > -1.2f) return;
        places.Add((p, port));
    }

    /// <summary>Builds the buoys under <paramref name="parent"/>; null when the course has fewer than two points.</summary>
    public static BuoyManager? Build(IReadOnlyList<CoursePoint> course, Transform parent, Material material)
    {
        if (course.Count < 2) return null;
        int details = Layers.NameToLayer("Details");
        var root = new SceneObject("Course buoys", parent);
        var port = BuoyMesh(PortBuoy, "Port buoy");
        var starboard = BuoyMesh(StarboardBuoy, "Starboard buoy");
        int n = 0;
        foreach (var (position, isPort) in Places(course))
        {
            var buoy = new SceneObject($"Buoy {n++}", root.Transform) { Layer = details, Tag = BoatBumps.BuoyTag };
            buoy.Transform.Position = position;
            // Solid at the waterline, so boats bump off it; it rides the waves as static geometry.
            var body = buoy.AddComponent<SphereCollider>();
            body.Radius = 0.85f;
            body.Center = new Vector3(0f, 0.1f, 0f);
            buoy.AddComponent<MeshFilter>().SharedMesh = isPort ? port : starboard;
            var r = buoy.AddComponent<MeshRenderer>();
            r.SharedMaterial = material;
            r.CastShadows = false;
        }
        var manager = root.AddComponent<BuoyManager>();
        manager.ps = BuildSparkle(root.Transform);
        return manager;
    }

    private static Mesh BuoyMesh(Color32 color, string name)
    {
        var mb = new LowPolyMesh();
        IslandProps.Buoy(mb, Vector3.Zero, color);
        return mb.Build(name);
    }

    // Small glints of sunlight on wet buoys: a few short-lived specks at the buoys' vertices.
    private static ParticleSystem BuildSparkle(Transform parent)
    {
        var obj = new SceneObject("Buoy sparkle", parent) { Layer = Layers.NameToLayer("Details") };
        var ps = obj.AddComponent<ParticleSystem>();
        ps.MaxParticles = 64;
        ps.Shape = ParticleShape.MeshVertices;
        ps.EmissionRate = 14f;
        ps.StartLifetime = (0.25f, 0.6f);
        ps.StartSpeed = (0.2f, 0.6f);
        ps.StartSize3D = (new Vector3(0.25f), new Vector3(0.5f));
        ps.StartColor = new Color(1f, 0.98f, 0.9f, 0.9f);
        ps.ColorOverLifetime = new Gradient((0f, new Color(1f, 1f, 1f, 0f)), (0.3f, Color.White), (1f, new Color(1f, 1f, 1f, 0f)));
        var mat = new Material(Shader.Find("Kelvaro/Particle")) { Name = "Buoy sparkle" };
        mat.SetFloat("_SoftEdge", 1f);
        ps.SharedMaterial = mat;
        ps.CastShadows = false;
        ps.ReceiveShadows = false;
        return ps;
    }
}
