using System.Numerics;
using Corvane;
using Corvane.Rendering;
using Kelvaro.Content.Island;

namespace Kelvaro.Content.Models;

/// <summary>The colours one figure is dressed in.</summary>
/// <param name="Skin">Face, neck and bare hands.</param>
/// <param name="Top">Shirt or suit: torso, sleeves.</param>
/// <param name="Vest">Life jacket over the chest (the same as <paramref name="Top"/> for a plain shirt).</param>
/// <param name="Legs">Trousers.</param>
/// <param name="Hair">Hair, or the helmet when <see cref="Helmet"/> is set.</param>
/// <param name="Forearms">Lower arms: skin for short sleeves, the suit's colour for long ones.</param>
/// <param name="Helmet">A racing helmet with a dark visor instead of hair.</param>
/// <param name="Band">A headband round the forehead; none when fully transparent (the default).</param>
public readonly record struct Outfit(Color32 Skin, Color32 Top, Color32 Vest, Color32 Legs, Color32 Hair, Color32 Forearms, bool Helmet = false, Color32 Band = default);

/// <summary>
/// The game's one low-poly person, about 1.75 m standing: legs, hips, a torso under a life jacket,
/// neck, a faceted head with hair or a helmet, and two-segment arms that reach for given hand
/// positions. Body and arms are separate so an animation can swing the arms from the shoulders.
/// Facing +z; a seated body has its origin on the seat, a standing one at its feet. About 200
/// triangles for the body and 80 for the arms.
/// </summary>
public static class PersonModel
{
    /// <summary>Height of the shoulders above the seat, seated.</summary>
    public const float SeatedShoulderY = 0.56f;
    /// <summary>Height of the shoulders above the feet, standing.</summary>
    public const float StandingShoulderY = 1.42f;
    /// <summary>Half the distance between the shoulder joints.</summary>
    public const float ShoulderHalfWidth = 0.2f;

    private const float UpperArm = 0.29f, Forearm = 0.28f;
    private static readonly Color32 Visor = new(24, 28, 36, 128), Shoe = new(40, 40, 44, 128);

    /// <summary>A seated body (legs forward, feet down), origin on the seat.</summary>
    public static void SeatedBody(LowPolyMesh mb, in Outfit o)
    {
        for (int s = -1; s <= 1; s += 2)
        {
            var hip = new Vector3(s * 0.1f, 0.09f, 0.02f);
            var knee = new Vector3(s * 0.12f, 0.13f, 0.44f);
            var ankle = new Vector3(s * 0.12f, -0.3f, 0.5f);
            mb.Limb(hip, knee, 0.085f, 0.065f, 6, o.Legs);
            mb.Limb(knee, ankle, 0.06f, 0.045f, 6, o.Legs);
            mb.Box(ankle + new Vector3(0, -0.04f, 0.06f), new Vector3(0.1f, 0.08f, 0.24f), Shoe);
        }
        Trunk(mb, o, 0.09f);
    }

    /// <summary>A standing body (feet slightly apart), origin at the feet.</summary>
    public static void StandingBody(LowPolyMesh mb, in Outfit o)
    {
        for (int s = -1; s <= 1; s += 2)
        {
            var hip = new Vector3(s * 0.1f, 0.92f, 0f);
            var knee = new Vector3(s * 0.11f, 0.5f, 0.03f);
            var ankle = new Vector3(s * 0.12f, 0.08f, 0f);
            mb.Limb(hip, knee, 0.085f, 0.065f, 6, o.Legs);
            mb.Limb(knee, ankle, 0.06f, 0.045f, 6, o.Legs);
            mb.Box(ankle + new Vector3(0, -0.04f, 0.05f), new Vector3(0.1f, 0.08f, 0.24f), Shoe);
        }
        Trunk(mb, o, 0.95f);
    }

    // Hips, torso, life jacket, neck and head above a hip line at hipY; shoulders end up 0.47 above it.
    private static void Trunk(LowPolyMesh mb, in Outfit o, float hipY)
    {
        mb.Box(new Vector3(0, hipY, 0), new Vector3(0.32f, 0.16f, 0.2f), o.Legs);
        // The torso is a flattened, tapering prism: narrow at the waist, broad at the chest.
        mb.PushFrame(Matrix4x4.CreateScale(1f, 1f, 0.68f) * Matrix4x4.CreateTranslation(0, hipY + 0.04f, 0));
        mb.Prism(Vector3.Zero, 0.16f, 0.21f, 0.42f, 6, o.Top, turnDegrees: 30f);
        mb.Prism(new Vector3(0, 0.42f, 0), 0.21f, 0.12f, 0.07f, 6, o.Top, turnDegrees: 30f);
        if (!o.Vest.Equals(o.Top))
        {
            mb.Prism(new Vector3(0, 0.1f, 0), 0.185f, 0.235f, 0.3f, 6, o.Vest, turnDegrees: 30f);
            mb.Prism(new Vector3(0, 0.4f, 0), 0.235f, 0.17f, 0.05f, 6, o.Vest, turnDegrees: 30f);
        }
        mb.PopFrame();
        float neck = hipY + 0.5f;
        mb.Prism(new Vector3(0, neck, 0), 0.055f, 0.05f, 0.08f, 6, o.Skin);
        Head(mb, new Vector3(0, neck + 0.06f, 0.01f), o);
    }

    private static void Head(LowPolyMesh mb, Vector3 chin, in Outfit o)
    {
        // Chin to cheekbones to crown: three rings of eight, slightly deeper than wide.
        mb.PushFrame(Matrix4x4.CreateScale(1f, 1f, 1.1f) * Matrix4x4.CreateTranslation(chin));
        mb.Prism(Vector3.Zero, 0.06f, 0.1f, 0.1f, 8, o.Skin, turnDegrees: 22.5f);
        mb.Prism(new Vector3(0, 0.1f, 0), 0.1f, 0.095f, 0.08f, 8, o.Skin, turnDegrees: 22.5f);
        if (o.Helmet)
        {
            mb.Prism(new Vector3(0, 0.03f, -0.005f), 0.125f, 0.135f, 0.13f, 8, o.Hair, turnDegrees: 22.5f);
            mb.Prism(new Vector3(0, 0.16f, -0.005f), 0.135f, 0.06f, 0.1f, 8, o.Hair, turnDegrees: 22.5f);
            mb.Box(new Vector3(0, 0.11f, 0.115f), new Vector3(0.19f, 0.06f, 0.04f), Visor);
        }
        else
        {
            mb.Prism(new Vector3(0, 0.18f, 0), 0.095f, 0.05f, 0.06f, 8, o.Skin, turnDegrees: 22.5f);
            // Hair: a cap over the crown and the back of the head.
            mb.Prism(new Vector3(0, 0.14f, -0.012f), 0.105f, 0.07f, 0.09f, 8, o.Hair, turnDegrees: 22.5f);
            mb.Box(new Vector3(0, 0.11f, -0.07f), new Vector3(0.16f, 0.12f, 0.06f), o.Hair);
            if (o.Band.A != 0) mb.Prism(new Vector3(0, 0.12f, -0.004f), 0.108f, 0.106f, 0.04f, 8, o.Band, turnDegrees: 22.5f);
        }
        mb.PopFrame();
    }

    /// <summary>
    /// Both arms from the shoulders (origin between the shoulder joints) to the hands at
    /// <paramref name="leftHand"/> and <paramref name="rightHand"/> (left is −x), elbows bent down and out.
    /// </summary>
    public static void Arms(LowPolyMesh mb, in Outfit o, Vector3 leftHand, Vector3 rightHand)
    {
        Arm(mb, o, new Vector3(-ShoulderHalfWidth, 0, 0), leftHand, -1f);
        Arm(mb, o, new Vector3(ShoulderHalfWidth, 0, 0), rightHand, 1f);
    }

    private static void Arm(LowPolyMesh mb, in Outfit o, Vector3 shoulder, Vector3 hand, float side)
    {
        var elbow = Elbow(shoulder, hand, Vector3.Normalize(new Vector3(side * 0.6f, -1f, -0.3f)));
        mb.Limb(shoulder, elbow, 0.06f, 0.05f, 5, o.Top);
        mb.Limb(elbow, hand, 0.048f, 0.04f, 5, o.Forearms);
        mb.Box(hand, new Vector3(0.07f, 0.08f, 0.09f), o.Skin);
    }

    /// <summary>Where the elbow goes for a hand at <paramref name="hand"/>: a two-bone reach bending toward <paramref name="hint"/>.</summary>
    public static Vector3 Elbow(Vector3 shoulder, Vector3 hand, Vector3 hint)
    {
        var d = hand - shoulder;
        float len = Math.Clamp(d.Length(), 0.05f, UpperArm + Forearm - 1e-3f);
        var dir = d.LengthSquared() > 1e-10f ? Vector3.Normalize(d) : Vector3.UnitZ;
        // Distance along the reach to the elbow's foot, and how far it stands off it (law of cosines).
        float along = (UpperArm * UpperArm - Forearm * Forearm + len * len) / (2f * len);
        float off = MathF.Sqrt(MathF.Max(0f, UpperArm * UpperArm - along * along));
        var bend = hint - dir * Vector3.Dot(hint, dir);
        bend = bend.LengthSquared() > 1e-8f ? Vector3.Normalize(bend) : Vector3.UnitY * -1f;
        return shoulder + dir * along + bend * off;
    }

    /// <summary>Where the tip of <see cref="PaddlerArms"/>' blade is, from between the shoulders.</summary>
    public static Vector3 PaddleTip(float side, float reach) => new(side * 0.62f, -reach, 0.38f);

    /// <summary>
    /// A paddler's arms and paddle for the <paramref name="side"/> (−1 port, +1 starboard), origin
    /// between the shoulders: the top hand on the grip, the lower hand on the shaft, the blade
    /// <paramref name="reach"/> below the shoulders, out over the side.
    /// </summary>
    public static void PaddlerArms(LowPolyMesh mb, in Outfit o, float side, Color32 shaft, Color32 blade, float reach = 1.3f)
    {
        var grip = new Vector3(side * 0.02f, 0.02f, 0.32f);
        var tip = PaddleTip(side, reach);
        var along = Vector3.Normalize(tip - grip);
        var lower = grip + along * 0.42f;
        Arms(mb, o, side < 0 ? lower : grip, side < 0 ? grip : lower);
        mb.Limb(grip - along * 0.08f, tip - along * 0.42f, 0.025f, 0.025f, 5, shaft);
        mb.Box(grip - along * 0.08f, new Vector3(0.12f, 0.04f, 0.04f), shaft);     // T-grip
        // The blade: a flat, rounded-off spade facing along the stroke (its face pushes the water aft).
        var bladeTop = tip - along * 0.44f;
        var sideways = Vector3.Normalize(Vector3.Cross(along, Vector3.UnitZ)) * 0.09f;
        var thick = Vector3.Normalize(Vector3.Cross(along, sideways)) * 0.012f;
        var mid = tip - along * 0.12f;
        Span<Vector3> ring = [bladeTop + sideways * 0.5f, mid + sideways, tip + sideways * 0.4f, tip - sideways * 0.4f, mid - sideways, bladeTop - sideways * 0.5f];
        var centre = (bladeTop + tip) * 0.5f;
        for (int i = 1; i + 1 < ring.Length; i++)
        {
            mb.Triangle(ring[0] + thick, ring[i] + thick, ring[i + 1] + thick, thick, blade);
            mb.Triangle(ring[0] - thick, ring[i] - thick, ring[i + 1] - thick, -thick, blade);
        }
        for (int i = 0; i < ring.Length; i++)
        {
            var a = ring[i]; var b = ring[(i + 1) % ring.Length];
            mb.Quad(a + thick, b + thick, b - thick, a - thick, (a + b) * 0.5f - centre, blade);
        }
    }
}
