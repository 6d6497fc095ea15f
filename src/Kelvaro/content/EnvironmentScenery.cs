using System.Numerics;
using Corvane;
using Corvane.Rendering;
using Kelvaro.Content.Island;

namespace Kelvaro.Content;

/// <summary>
/// The sky's furniture, shared by the scenes: drifting particle clouds, a ring of hazy mountains on
/// the horizon (the "3DSkybox" layer, shrunk about each camera), a fixed cloud model and the wind.
/// Each builder also makes sure the game's renderer features are installed.
/// </summary>
public static class EnvironmentScenery
{
    /// <summary>Cloud shapes per scene (each particle picks one).</summary>
    public const int CloudShapes = 6;

    /// <summary>How many of <paramref name="clouds"/> the current quality level draws (half on Low, three quarters on Medium).</summary>
    public static int CloudsForQuality(int clouds) => Utility.GetTrueQualityLevel() switch
    {
        0 => Math.Max(1, clouds / 2),
        1 => Math.Max(1, clouds * 3 / 4),
        _ => clouds,
    };

    /// <summary>
    /// Particle clouds over a square of <paramref name="spread"/> metres about <paramref name="centre"/>
    /// at <paramref name="height"/>, drifting along <paramref name="driftDegrees"/> (0: +z); already
    /// spread over the sky when the scene starts. Lower quality levels get fewer of them.
    /// </summary>
    public static CloudRenderer Clouds(int seed, Vector3 centre, float spread, float height, float driftDegrees, int maxClouds)
    {
        EnvironmentRendering.Install();
        maxClouds = CloudsForQuality(maxClouds);
        var obj = new SceneObject("Clouds");
        obj.Transform.Position = centre + new Vector3(0f, height, 0f);
        obj.Transform.Rotation = Maths.Euler(0f, driftDegrees, 0f);
        var ps = obj.AddComponent<ParticleSystem>();
        const float life = 600f;
        ps.RenderMode = ParticleRenderMode.None;
        ps.MaxParticles = maxClouds;
        ps.RandomSeed = (uint)seed;
        ps.Shape = ParticleShape.Box;
        ps.ShapeBoxSize = new Vector3(spread, height * 0.25f, spread);
        ps.StartLifetime = (life * 0.7f, life);
        ps.StartSpeed = (5f, 9f);
        ps.StartSize3D = (new Vector3(420f, 300f, 300f), new Vector3(900f, 560f, 620f));
        ps.EmissionRate = maxClouds / (life * 0.85f);
        ps.Duration = life;
        // Fade in, hold, fade out.
        var fade = new Gradient();
        fade.SetKeys([(0f, Color.White), (1f, Color.White)], [(0f, 0f), (0.12f, 1f), (0.85f, 1f), (1f, 0f)]);
        ps.ColorOverLifetime = fade;
        ps.Play();
        // Spread them over the sky now rather than after minutes of play.
        ps.Emit(maxClouds * 3 / 4);
        for (int i = 0; i < 10; i++) ps.Simulate(life * 0.03f);

        var material = new Material(Shader.Find("Kelvaro/Cloud")) { Name = "Clouds", Color = new Color(1f, 1f, 1f, 0.92f) };
        material.SetKeyword("_KV_SKYBOX", true);
        material.SetFloat("_Haze", 0.45f);
        material.SetFloat("_HazeRange", spread * 0.6f);
        var clouds = obj.AddComponent<CloudRenderer>();
        clouds.ps = ps;
        clouds.cloudMaterial = material;
        clouds.cloudMeshes = CloudMeshes.Generate(seed, CloudShapes);
        return clouds;
    }

    /// <summary>
    /// A ring of <paramref name="count"/> hazy mountain islands between <paramref name="innerRadius"/>
    /// and <paramref name="outerRadius"/> from the origin, drawn on the sky by the 3D skybox pass.
    /// </summary>
    public static SkyboxSystem DistantMountains(int seed, int count, float innerRadius, float outerRadius, Color rock, Color green, float haze)
    {
        EnvironmentRendering.Install();
        var root = new SceneObject("Distant scenery");
        int layer = Layers.NameToLayer("3DSkybox");
        var material = new Material(Shader.Find("Kelvaro/SkyboxLit")) { Name = "Distant mountains" };
        material.SetFloat("_Haze", haze);
        material.SetFloat("_HazeRange", outerRadius);
        var rng = new Random(seed);
        for (int i = 0; i < count; i++)
        {
            float a = (i + 0.2f + 0.6f * (float)rng.NextDouble()) * MathF.Tau / count;
            float r = innerRadius + (outerRadius - innerRadius) * (float)rng.NextDouble();
            var at = new Vector3(MathF.Sin(a) * r, 0f, MathF.Cos(a) * r);
            // Each island: a main peak with a lower shoulder or two beside it; every lump is convex,
            // so drawing without depth (far ones first) shows it right.
            int lumps = 1 + rng.Next(3);
            for (int k = 0; k < lumps; k++)
            {
                float size = (k == 0 ? 1f : 0.55f + 0.25f * (float)rng.NextDouble()) * (0.6f + 0.6f * (float)rng.NextDouble());
                var side = new Vector3(MathF.Cos(a), 0f, -MathF.Sin(a)) * (k == 0 ? 0f : (k % 2 == 0 ? -1f : 1f) * 300f * size);
                var lump = new SceneObject($"Mountain {i}.{k}", root.Transform) { Layer = layer };
                lump.Transform.LocalPosition = at + side;
                lump.AddComponent<MeshFilter>().SharedMesh = Mountain(rng, 380f * size, 170f + 260f * size, rock, green);
                var mr = lump.AddComponent<MeshRenderer>();
                mr.SharedMaterial = material;
                mr.CastShadows = false;
                mr.ReceiveShadows = false;
            }
        }
        var system = root.AddComponent<SkyboxSystem>();
        system.scalefactor = EnvironmentRendering.SkyboxRatio;
        return system;
    }

    /// <summary>A convex low-poly peak: a jittered ring below the waterline, a shoulder ring and a top.</summary>
    private static Mesh Mountain(Random rng, float radius, float height, Color rock, Color green)
    {
        const int sides = 9;
        var mb = new LowPolyMesh();
        var baseRing = new Vector3[sides];
        var midRing = new Vector3[sides];
        float turn = (float)rng.NextDouble() * MathF.Tau;
        for (int s = 0; s < sides; s++)
        {
            float a = turn + MathF.Tau * s / sides;
            var d = new Vector3(MathF.Cos(a), 0f, MathF.Sin(a));
            float jr = 0.85f + 0.3f * (float)rng.NextDouble();
            baseRing[s] = d * radius * jr + new Vector3(0f, -30f, 0f);
            midRing[s] = d * radius * jr * 0.62f + new Vector3(0f, height * (0.42f + 0.08f * (float)rng.NextDouble()), 0f);
        }
        var top = new Vector3(((float)rng.NextDouble() - 0.5f) * radius * 0.2f, height, ((float)rng.NextDouble() - 0.5f) * radius * 0.2f);
        var centre = new Vector3(0f, height * 0.3f, 0f);
        var lower = LowPolyMesh.From(green);
        var upper = LowPolyMesh.From(Color.Lerp(green, rock, 0.6f));
        for (int s = 0; s < sides; s++)
        {
            int n = (s + 1) % sides;
            mb.TriangleAwayFrom(baseRing[s], baseRing[n], midRing[n], centre, lower);
            mb.TriangleAwayFrom(baseRing[s], midRing[n], midRing[s], centre, lower);
            mb.TriangleAwayFrom(midRing[s], midRing[n], top, centre, upper);
        }
        return mb.Build("Distant mountain");
    }

    /// <summary>A fixed cloud model shrunk about each camera: <paramref name="count"/> clouds on a dome of <paramref name="radius"/> metres.</summary>
    public static CloudManager CloudLayer(int seed, int count, float radius, float height)
    {
        EnvironmentRendering.Install();
        var manager = new SceneObject("Cloud layer").AddComponent<CloudManager>();
        var material = new Material(Shader.Find("Kelvaro/Cloud")) { Name = "Cloud layer", Color = new Color(1f, 1f, 1f, 0.9f) };
        material.SetFloat("_Haze", 0.4f);
        material.SetFloat("_HazeRange", radius * manager.scale);
        manager.material = material;
        var shapes = CloudMeshes.Generate(seed, CloudShapes);
        var rng = new Random(seed);
        for (int i = 0; i < count; i++)
        {
            float a = MathF.Tau * (i + (float)rng.NextDouble() * 0.8f) / count;
            float r = radius * (0.35f + 0.65f * (float)rng.NextDouble());
            var cloud = new SceneObject($"Cloud {i}", manager.Transform);
            cloud.Transform.LocalPosition = new Vector3(MathF.Sin(a) * r, height * (0.8f + 0.4f * (float)rng.NextDouble()), MathF.Cos(a) * r);
            cloud.Transform.LocalRotation = Maths.Euler(0f, (float)rng.NextDouble() * 360f, 0f);
            float w = radius * (0.12f + 0.1f * (float)rng.NextDouble());
            cloud.Transform.LocalScale = new Vector3(w, w * 0.4f, w * 0.7f);
            cloud.AddComponent<MeshFilter>().SharedMesh = shapes[i % shapes.Length];
            cloud.AddComponent<MeshRenderer>().SharedMaterial = material;
        }
        return manager;
    }

    /// <summary>The scene's wind blowing toward <paramref name="headingDegrees"/> (0: +z, 90: +x), published for the foliage shaders.</summary>
    public static WindzoneExtended Wind(float headingDegrees)
    {
        var obj = new SceneObject("Wind");
        obj.Transform.Rotation = Maths.Euler(0f, headingDegrees, 0f);
        var wind = obj.AddComponent<WindzoneExtended>();
        wind.zone = obj.AddComponent<WindZone>();
        return wind;
    }
}
