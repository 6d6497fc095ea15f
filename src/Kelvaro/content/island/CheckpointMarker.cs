using System.Numerics;
using Corvane;
using Corvane.Rendering;

namespace Kelvaro.Content.Island;

/// <summary>
/// The checkpoint gate: two inflatable posts floating on the water with a banner across their
/// tops. Built for the track's scaling, (half-width + 1) / 6: the posts stand at ±<see cref="PostOffset"/>
/// local units, so a waypoint of half-width w puts them about w metres either side of the line.
/// Its one renderer sits on the root and is tinted by the material's "_Color" (warm yellow;
/// the race turns the start gate red through it).
/// </summary>
public static class CheckpointMarker
{
    /// <summary>Local distance of each post from the gate's centre.</summary>
    public const float PostOffset = 5.6f;
    /// <summary>Local height of the banner's top.</summary>
    public const float Height = 3.6f;
    /// <summary>The gate's colour unless it is the start.</summary>
    public static readonly Color GateColor = new(1f, 0.78f, 0.12f);

    private static readonly Color32 Paint = new(255, 255, 255, 255), Band = new(150, 150, 156, 255), Float = new(236, 236, 236, 255);

    /// <summary>A new gate object named "Checkpoint" with its mesh and a per-gate material.</summary>
    public static SceneObject Build()
    {
        var root = new SceneObject("Checkpoint");
        root.AddComponent<MeshFilter>().SharedMesh = BuildMesh();
        var r = root.AddComponent<MeshRenderer>();
        var m = new Material(Shader.Find("Kelvaro/Lit")) { Name = "Checkpoint", Color = GateColor };
        m.SetFloat("_Smoothness", 0.45f);
        // A touch of glow keeps the gate readable against the sea from far away.
        m.SetColor("_Emission", new Color(0.12f, 0.1f, 0.08f));
        r.SharedMaterial = m;
        r.CastShadows = false;
        return root;
    }

    /// <summary>The gate's mesh: floats, striped posts and the banner, about 200 triangles.</summary>
    public static Mesh BuildMesh()
    {
        var mb = new LowPolyMesh();
        for (int s = -1; s <= 1; s += 2)
        {
            var foot = new Vector3(s * PostOffset, -0.4f, 0);
            mb.Prism(foot, 0.75f, 0.75f, 0.55f, 10, Float);                        // float ring
            mb.Prism(foot + new Vector3(0, 0.55f, 0), 0.42f, 0.36f, 0.9f, 8, Paint);
            mb.Prism(foot + new Vector3(0, 1.45f, 0), 0.36f, 0.34f, 0.25f, 8, Band);
            mb.Prism(foot + new Vector3(0, 1.7f, 0), 0.34f, 0.3f, 1.4f, 8, Paint);
            mb.Prism(foot + new Vector3(0, 3.1f, 0), 0.3f, 0.3f, 0.9f, 8, Band);
        }
        // The banner across the top, striped so it reads as a finish-style arch.
        float w = PostOffset * 2f;
        int stripes = 8;
        for (int i = 0; i < stripes; i++)
        {
            float x0 = -PostOffset + w * i / stripes;
            mb.Box(new Vector3(x0 + w / stripes * 0.5f, Height - 0.35f, 0), new Vector3(w / stripes, 0.7f, 0.2f), i % 2 == 0 ? Paint : Band);
        }
        return mb.Build("Checkpoint gate");
    }
}
