using System.Numerics;
using Corvane;
using Corvane.Assets;
using Corvane.Rendering;

namespace Kelvaro.Content;

/// <summary>
/// The water effects' templates and the wakes of the race boats: the wake line (a flat ribbon whose
/// material draws foam into the water's effects buffer) and the two emitters a boat carries, the
/// bow spray along the hull's sides and the wide stern wake.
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
        return wakes;
    }
}
