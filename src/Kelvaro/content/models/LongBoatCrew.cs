using System.Numerics;
using Corvane;
using Corvane.Rendering;
using Kelvaro.Content.Island;

namespace Kelvaro.Content.Models;

/// <summary>
/// The long boat's people on the shared figure: fifty rowers in matching orange shirts, yellow life
/// jackets and red headbands, each with a paddle over its own side; the dancer at the bow in blue
/// with a gold sash and two red scarves; and the standing crew (the steersman and the rowers the
/// shop adds). One mesh per kind, so the pipeline draws each kind's fifty copies as one instanced draw.
/// </summary>
public static class LongBoatCrew
{
    private static readonly Color32 Skin = LowPolyMesh.Rgb(199, 140, 97), Hair = LowPolyMesh.Rgb(34, 24, 18);
    private static readonly Color32 Shirt = LowPolyMesh.Rgb(250, 115, 20), Jacket = LowPolyMesh.Rgb(250, 205, 40);
    private static readonly Color32 Band = LowPolyMesh.Rgb(214, 40, 36), Trousers = LowPolyMesh.Rgb(30, 36, 56);
    private static readonly Color32 Shaft = LowPolyMesh.Rgb(140, 92, 48), Blade = LowPolyMesh.Rgb(210, 32, 28);

    /// <summary>What every rower wears.</summary>
    public static readonly Outfit Rower = new(Skin, Shirt, Jacket, Trousers, Hair, Skin, Band: Band);

    /// <summary>The dancer: blue, in contrast to the orange crew, with a gold headband.</summary>
    public static readonly Outfit Dancer = new(Skin, LowPolyMesh.Rgb(30, 76, 216), LowPolyMesh.Rgb(30, 76, 216), LowPolyMesh.Rgb(24, 50, 150), Hair,
        LowPolyMesh.Rgb(30, 76, 216), Band: LowPolyMesh.Rgb(242, 178, 50));

    /// <summary>The standing crew: white shirts under the yellow jackets, red headbands.</summary>
    public static readonly Outfit Standing = new(Skin, LowPolyMesh.Rgb(244, 242, 236), Jacket, Trousers, Hair, Skin, Band: Band);

    /// <summary>How far under a rower's shoulders the paddle's tip hangs at rest, for shoulders <paramref name="shoulderAboveWater"/> over the river: enough to bury the blade.</summary>
    public static float Reach(float shoulderAboveWater) => shoulderAboveWater + 0.45f;

    /// <summary>A seated rower, origin on the seat.</summary>
    public static Mesh RowerBody()
    {
        var mb = new LowPolyMesh();
        PersonModel.SeatedBody(mb, Rower);
        return mb.Build("Rower");
    }

    /// <summary>A rower's arms and paddle over the <paramref name="side"/> (−1 port, +1 starboard), origin between the shoulders.</summary>
    public static Mesh RowerArms(float side, float reach)
    {
        var mb = new LowPolyMesh();
        PersonModel.PaddlerArms(mb, Rower, side, Shaft, Blade, reach);
        return mb.Build(side < 0 ? "Rower arms (port)" : "Rower arms (starboard)");
    }

    /// <summary>The dancer's body, standing (origin at the feet), with a gold sash at the waist.</summary>
    public static Mesh DancerBody()
    {
        var mb = new LowPolyMesh();
        PersonModel.StandingBody(mb, Dancer);
        mb.PushFrame(Matrix4x4.CreateScale(1f, 1f, 0.7f));
        mb.Prism(new Vector3(0, 0.98f, 0), 0.19f, 0.19f, 0.08f, 6, LowPolyMesh.Rgb(242, 178, 50), turnDegrees: 30f);
        mb.PopFrame();
        return mb.Build("Dancer");
    }

    /// <summary>The dancer's arms spread wide and raised, a red scarf hanging from each hand; origin between the shoulders.</summary>
    public static Mesh DancerArms()
    {
        var mb = new LowPolyMesh();
        var left = new Vector3(-0.62f, 0.16f, 0.12f);
        var right = new Vector3(0.62f, 0.16f, 0.12f);
        PersonModel.Arms(mb, Dancer, left, right);
        var scarf = LowPolyMesh.Rgb(220, 36, 40);
        foreach (var hand in (ReadOnlySpan<Vector3>)[left, right])
            mb.Box(hand + new Vector3(MathF.Sign(hand.X) * 0.04f, -0.3f, 0f), new Vector3(0.03f, 0.52f, 0.22f), scarf);
        return mb.Build("Dancer arms");
    }

    /// <summary>A standing crew member with the arms at the sides, in one mesh; origin at the feet.</summary>
    public static Mesh StandingCrew()
    {
        var mb = new LowPolyMesh();
        PersonModel.StandingBody(mb, Standing);
        mb.PushFrame(Matrix4x4.CreateTranslation(0, PersonModel.StandingShoulderY, 0));
        PersonModel.Arms(mb, Standing, new Vector3(-0.27f, -0.5f, 0.08f), new Vector3(0.27f, -0.5f, 0.08f));
        mb.PopFrame();
        return mb.Build("Standing crew");
    }
}
