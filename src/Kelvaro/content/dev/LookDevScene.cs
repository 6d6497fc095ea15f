using System.Numerics;
using Corvane;
using Corvane.Rendering;
using Corvane.Scenes;

namespace Kelvaro.Content;

/// <summary>
/// The look-development scene ("scenes/dev/lookdev"): a sun, the sky, fog, a few lit procedural
/// meshes (a box, a sphere, a hull), one transparent object, distant markers that fade into the fog,
/// and a global post-processing volume. Where the team checks what the pipeline draws.
/// </summary>
public static class LookDevScene
{
    /// <summary>Build path of the scene.</summary>
    public const string Path = "scenes/dev/lookdev";

    /// <summary>Builds the scene's objects into <paramref name="scene"/>.</summary>
    public static void Build(Scene scene)
    {
        var lit = Shader.Find("Kelvaro/Lit");
        var glass = Shader.Find("Kelvaro/LitTransparent");

        var cam = new SceneObject("Main Camera") { Tag = Tags.MainCamera };
        cam.Transform.Position = new Vector3(0f, 3.2f, -9.5f);
        cam.Transform.LookAt(new Vector3(0f, 1.1f, 0f));
        var camera = cam.AddComponent<Camera>();
        camera.FieldOfView = 55f; camera.NearClip = 0.3f; camera.FarClip = 600f;

        SceneKit.Daylight(new Vector3(42f, -35f, 0f), new Color(1f, 0.95f, 0.85f), 1.05f, new Color(0.48f, 0.56f, 0.68f),
            new Color(0.74f, 0.83f, 0.92f), 0.011f, "Look-dev sky", 85f, Color.White);

        Solid("Ground", MeshBuilder.Grid(400f, 400f, 8, 8), new Vector3(0, 0, 0), Quaternion.Identity, Material(lit, new Color(0.66f, 0.6f, 0.46f), 0.05f));
        Solid("Box", MeshBuilder.Box(new Vector3(1.6f, 1.6f, 1.6f)), new Vector3(-3.2f, 0.8f, 0.6f), Maths.Euler(0f, 28f, 0f), Material(lit, new Color(0.92f, 0.36f, 0.2f), 0.3f));
        Solid("Sphere", MeshBuilder.Sphere(1f, 32, 20), new Vector3(0f, 1f, 1.4f), Quaternion.Identity, Material(lit, new Color(0.95f, 0.95f, 0.92f), 0.85f));
        Solid("Hull", HullMesh.Build(4.2f, 1.5f, 0.7f), new Vector3(3.3f, 0.75f, 0.4f), Maths.Euler(0f, -30f, 0f), Material(lit, new Color(0.12f, 0.38f, 0.82f), 0.7f));
        var glassMat = Material(glass, new Color(0.45f, 0.85f, 0.95f, 0.45f), 0.9f);
        Solid("Glass", MeshBuilder.Box(new Vector3(1.2f, 2.2f, 0.25f)), new Vector3(-1.2f, 1.1f, -2.2f), Maths.Euler(0f, -15f, 0f), glassMat);

        // Markers at growing distances: the fog swallows them toward the horizon.
        var markerMat = Material(lit, new Color(0.35f, 0.55f, 0.3f), 0.1f);
        var markerMesh = MeshBuilder.Cylinder(1.2f, 8f, 12);
        for (int i = 0; i < 8; i++)
        {
            float z = 25f + i * 28f;
            Solid($"Marker {i}", markerMesh, new Vector3(i % 2 == 0 ? -14f : 14f, 4f, z), Quaternion.Identity, markerMat);
        }

        var probe = new SceneObject("Reflection Probe");
        probe.Transform.Position = new Vector3(0, 2, 0);
        probe.AddComponent<ReflectionProbe>();

        var volumeObj = new SceneObject("Post-process Volume");
        var volume = volumeObj.AddComponent<Volume>();
        var profile = new VolumeProfile { Name = "Look-dev grade" };
        var grade = profile.Add<ColorAdjustments>();
        grade.Contrast.Value = 12f;
        grade.Saturation.Value = 18f;
        profile.Add<Vignette>().Intensity.Value = 0.28f;
        profile.Add<Tonemapping>().Mode.Value = TonemappingMode.Neutral;
        var bloom = profile.Add<Bloom>();
        bloom.Intensity.Value = 0.3f; bloom.Threshold.Value = 0.9f;
        volume.SharedProfile = profile;
    }

    private static Material Material(Shader? shader, Color color, float smoothness) => SceneKit.Lit(shader, color, smoothness);

    private static void Solid(string name, Mesh mesh, Vector3 position, Quaternion rotation, Material material) =>
        SceneKit.Solid(name, mesh, material, position, rotation);
}
