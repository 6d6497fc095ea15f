using System.Numerics;
using Corvane;
using Corvane.Rendering;
using Kelvaro.Content.Island;

namespace Kelvaro.Content.Models;

/// <summary>
/// The outboard engine hanging from its hinge at the origin (the transom's top), facing +z: a
/// rounded cowling in the trim colour with a band of the primary, the clamp bracket, a streamlined
/// leg with its cavitation plate, the gearcase, the skeg and a three-bladed propeller about 0.85 m
/// below the hinge, where it lifts clear of the water when the bow rises.
/// </summary>
public static class OutboardModel
{
    private static readonly Color32 Primary = BoatVisuals.Primary, Trim = BoatVisuals.Trim;
    private static readonly Color32 Leg = new(54, 58, 66, 128), Metal = new(150, 156, 164, 128), Prop = new(176, 180, 186, 128);

    /// <summary>Height of the propeller shaft below the hinge.</summary>
    public const float ShaftDepth = 0.86f;

    /// <summary>The near version.</summary>
    public static LowPolyMesh Build()
    {
        var mb = new LowPolyMesh();
        mb.Box(new Vector3(0, 0.0f, -0.08f), new Vector3(0.26f, 0.2f, 0.18f), Metal);                              // clamp bracket
        mb.PushFrame(Matrix4x4.CreateScale(0.78f, 1f, 1.25f) * Matrix4x4.CreateTranslation(0, 0.06f, -0.3f));
        mb.Prism(Vector3.Zero, 0.17f, 0.2f, 0.05f, 8, Primary, turnDegrees: 22.5f);                                    // skirt band
        mb.Prism(new Vector3(0, 0.05f, 0), 0.2f, 0.25f, 0.22f, 8, Trim, turnDegrees: 22.5f);                           // lower cowl
        mb.PopFrame();
        mb.Blob(new Vector3(0, 0.4f, -0.31f), new Vector3(0.2f, 0.16f, 0.32f), Quaternion.Identity, 1, 0f, new Random(3), n => n.Y > 0.75f ? Primary : Trim);
        // The leg: a flattened, tapering foil down to the cavitation plate.
        mb.PushFrame(Matrix4x4.CreateScale(0.5f, 1f, 1.5f) * Matrix4x4.CreateTranslation(0, -0.72f, -0.28f));
        mb.Prism(Vector3.Zero, 0.075f, 0.11f, 0.8f, 6, Leg);
        mb.PopFrame();
        mb.Box(new Vector3(0, -0.7f, -0.32f), new Vector3(0.3f, 0.025f, 0.46f), Leg);
        mb.Limb(new Vector3(0, -ShaftDepth, -0.04f), new Vector3(0, -ShaftDepth, -0.5f), 0.045f, 0.07f, 6, Leg);    // gearcase
        mb.Triangle(new(0, -ShaftDepth - 0.05f, -0.1f), new(0, -ShaftDepth - 0.05f, -0.4f), new(0, -ShaftDepth - 0.22f, -0.18f), Vector3.UnitX, Leg);
        mb.Triangle(new(0, -ShaftDepth - 0.05f, -0.1f), new(0, -ShaftDepth - 0.05f, -0.4f), new(0, -ShaftDepth - 0.22f, -0.18f), -Vector3.UnitX, Leg);
        Propeller(mb, new Vector3(0, -ShaftDepth, -0.56f));
        return mb;
    }

    /// <summary>The distant version: cowl, leg and a plate, a dozen faces each.</summary>
    public static LowPolyMesh BuildFar()
    {
        var mb = new LowPolyMesh();
        mb.Box(new Vector3(0, 0.3f, -0.3f), new Vector3(0.4f, 0.5f, 0.6f), Trim);
        mb.Box(new Vector3(0, -0.4f, -0.28f), new Vector3(0.1f, 0.9f, 0.24f), Leg);
        return mb;
    }

    private static void Propeller(LowPolyMesh mb, Vector3 hub)
    {
        mb.Limb(hub + new Vector3(0, 0, 0.08f), hub - new Vector3(0, 0, 0.08f), 0.05f, 0.02f, 6, Prop);
        for (int b = 0; b < 3; b++)
        {
            float a = MathF.Tau * b / 3f + 0.3f;
            var radial = new Vector3(MathF.Cos(a), MathF.Sin(a), 0);
            var tangent = new Vector3(-radial.Y, radial.X, 0);
            // A blade twisted about its radius: leading edge forward, trailing edge aft.
            var root0 = hub + radial * 0.04f + tangent * 0.04f + new Vector3(0, 0, 0.03f);
            var root1 = hub + radial * 0.04f - tangent * 0.04f - new Vector3(0, 0, 0.03f);
            var tip0 = hub + radial * 0.17f + tangent * 0.06f + new Vector3(0, 0, 0.02f);
            var tip1 = hub + radial * 0.17f - tangent * 0.02f - new Vector3(0, 0, 0.03f);
            var face = Vector3.Cross(tip0 - root1, root0 - tip1);
            mb.Quad(root0, tip0, tip1, root1, face, Prop);
            mb.Quad(root0, tip0, tip1, root1, -face, Prop);
        }
    }
}
