using System.Numerics;
using Corvane;
using Corvane.Assets;
using Corvane.Rendering;

namespace Kelvaro.Content;

/// <summary>
/// The water effects' templates and the wakes of the race boats: the wake line (a flat ribbon whose
/// material draws foam into the water's effects buffer) and the two emitters a boat carries, the
/// bow spray along the hull's sides and the wide stern wake, and the spray a bump throws up.
/// </summary>
public static class WaterTemplates
{
    /// <summary>Address of the wake line template.</summary>
    public const string WakeLineAddress = "water/wake_line";

    private static Material? _wakeMaterial;

    /// <summary>Registers the templates.</summary>
    public static void Register() => Templates.Register(WakeLineAddress, BuildWakeLine);

    /// <summary>One wake line: a ribbon lying flat on the water (the template is turned 90° about x), widening and fading towards its old end.</summary>
    public static SceneObject BuildWakeLine()
    {
        var obj = new SceneObject("Wake line") { Layer = Layers.NameToLayer("Effects") };
        var line = obj.AddComponent<LineRenderer>();
        line.UseWorldSpace = true;
        line.Alignment = LineAlignment.TransformZ;
        line.StartWidth = 0.9f;
        line.EndWidth = 4.5f;
        line.StartColor = Color.White;
        line.EndColor = Color.White with { A = 0f };
        line.CastShadows = false;
        line.ReceiveShadows = false;
        // Shared by every line: the material holds no per-line values.
        _wakeMaterial ??= new Material(Shader.Find("Kelvaro/WakeFX")) { Name = "Wake FX" };
        line.SharedMaterial = _wakeMaterial;
        return obj;
    }

    /// <summary>
    /// Puts a <see cref="WakeGenerator"/> on a boat of <paramref name="length"/> and <paramref name="beam"/>
    /// (world units, origin at the hull's centre): bow spray emitters a third of the way back from
    /// the bow at the sides, and the stern wake just behind the transom.
    /// </summary>
    public static WakeGenerator AddWakes(SceneObject boat, float length, float beam)
    {
        var wakes = boat.AddComponent<WakeGenerator>();
        wakes.wakePrefab = new AssetReference(WakeLineAddress);
        wakes.wakes.Add(new WakeGenerator.Wake { origin = new Vector3(beam * 0.42f, 0f, length * 0.22f) });
        wakes.wakes.Add(new WakeGenerator.Wake { origin = new Vector3(beam * 0.3f, 0f, -length * 0.5f) });
        wakes.spray = BuildSpray(boat.Transform);
        return wakes;
    }

    private static Material? _sprayMaterial;

    // The droplets of a bump's splash: emitted only by the splash, in world space, falling back.
    private static ParticleSystem BuildSpray(Transform parent)
    {
        var obj = new SceneObject("Splash spray", parent);
        var ps = obj.AddComponent<ParticleSystem>();
        ps.MaxParticles = 48;
        ps.EmissionRate = 0f;
        ps.Shape = ParticleShape.Sphere;
        ps.ShapeRadius = 0.5f;
        ps.StartLifetime = (0.5f, 1.1f);
        ps.StartSpeed = (2.5f, 5.5f);
        ps.GravityModifier = 1f;
        ps.StartSize3D = (new Vector3(0.2f), new Vector3(0.45f));
        ps.StartColor = new Color(0.92f, 0.97f, 1f, 0.9f);
        ps.ColorOverLifetime = new Gradient((0f, Color.White), (0.6f, Color.White), (1f, new Color(1f, 1f, 1f, 0f)));
        _sprayMaterial ??= new Material(Shader.Find("Kelvaro/Particle")) { Name = "Splash spray" };
        _sprayMaterial.SetFloat("_SoftEdge", 1f);
        ps.SharedMaterial = _sprayMaterial;
        ps.CastShadows = false;
        ps.ReceiveShadows = false;
        return ps;
    }
}
