using System.Numerics;
using Corvane;
using Corvane.Rendering;

namespace Kelvaro.Content;

/// <summary>
/// The menu's hull preview models, one per hull: a lofted hull in the primary colour, a deck stripe
/// and an engine cowl in the trim colour, and a dark windscreen, all drawn with the livery shader
/// ("_Color1" primary, "_Color2" trim).
/// </summary>
public static class HullPreviewModels
{
    // Length, beam and depth of each hull, in the race manager's hull order (runabout, speeder).
    private static readonly Vector3[] Dimensions = [new(4.6f, 1.9f, 0.8f), new(5.2f, 1.7f, 0.7f)];

    private static readonly Color32 PrimaryPaint = new(255, 0, 0, 255), TrimPaint = new(0, 255, 0, 255), Fitting = new(0, 0, 80, 255);

    /// <summary>Number of hull models.</summary>
    public static int Count => Dimensions.Length;

    /// <summary>Builds hull model <paramref name="hull"/> under <paramref name="parent"/> on <paramref name="layer"/>.</summary>
    public static SceneObject Build(int hull, Transform parent, int layer)
    {
        var d = Dimensions[Math.Clamp(hull, 0, Dimensions.Length - 1)];
        var root = new SceneObject("Hull" + hull, parent) { Layer = layer };
        var shader = Shader.Find("Kelvaro/Livery") ?? Shader.Error;
        Part(root, "Body", Painted(HullMesh.Build(d.X, d.Y, d.Z), PrimaryPaint), Vector3.Zero, Vector3.One, shader, layer);
        Part(root, "Stripe", Painted(MeshBuilder.Box(Vector3.One), TrimPaint), new Vector3(0f, d.Z * 0.1f + 0.03f, 0.2f), new Vector3(d.Y * 0.22f, 0.06f, d.X * 0.8f), shader, layer);
        Part(root, "Cowl", Painted(MeshBuilder.Box(Vector3.One), TrimPaint), new Vector3(0f, 0.25f, -d.X * 0.42f), new Vector3(0.7f, 0.5f, 0.6f), shader, layer);
        Part(root, "Windscreen", Painted(MeshBuilder.Box(Vector3.One), Fitting), new Vector3(0f, 0.35f, d.X * 0.08f), new Vector3(d.Y * 0.7f, 0.45f, 0.08f), shader, layer);
        return root;
    }

    private static Mesh Painted(Mesh mesh, Color32 paint)
    {
        var colors = new Color32[mesh.VertexCount];
        Array.Fill(colors, paint);
        mesh.SetColors(colors);
        return mesh;
    }

    private static void Part(SceneObject root, string name, Mesh mesh, Vector3 position, Vector3 scale, Shader shader, int layer)
    {
        var o = new SceneObject(name, root.Transform) { Layer = layer };
        o.Transform.LocalPosition = position;
        o.Transform.LocalScale = scale;
        o.AddComponent<MeshFilter>().SharedMesh = mesh;
        var m = new Material(shader) { Name = "HullPreview" };
        m.Color = Color.White;
        m.SetColor("_Color1", Color.White);
        m.SetColor("_Color2", Color.White);
        m.SetFloat("_Smoothness", 0.7f);
        o.AddComponent<MeshRenderer>().SharedMaterial = m;
    }
}
