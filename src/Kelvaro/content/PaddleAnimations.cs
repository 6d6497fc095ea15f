using System.Numerics;
using Corvane.Animation;

namespace Kelvaro.Content;

/// <summary>
/// The crew's animation graphs. A rower has the bones "Badan" (body, from the seat) and
/// "Badan/Lengan" (arms and paddle, from the shoulders); the dancer has the same two.
/// </summary>
internal static class PaddleAnimations
{
    /// <summary>Bone path of the body.</summary>
    public const string Body = "Badan";
    /// <summary>Bone path of the arms and paddle.</summary>
    public const string Arms = "Badan/Lengan";
    /// <summary>Degrees the arms roll out over the side to lift the blade out of the water on the recovery.</summary>
    public const float LiftRoll = 30f;

    /// <summary>
    /// Rest pose, "Dayung1" a looping paddle stroke, "Mundur" a backing stroke, "Geser" a sideways
    /// draw, "ReturnToIdle" back to rest; each trigger can interrupt the others. The paddle hangs
    /// over the <paramref name="side"/> (−1 port, +1 starboard): the stroke swings it out that way.
    /// </summary>
    public static AnimationGraph Rower(float side = 1f)
    {
        // From the end of the pull (blade aft) the arms lift the blade clear and swing it out over
        // the side, carry it forward, drop it in at the catch and pull it aft through the water.
        float lift = side * LiftRoll;
        var stroke = new AnimationClip("Dayung", 1.1f)
            .Rotate(Arms, (0f, new Vector3(-38, 0, 0)), (0.1f, new Vector3(-32, 0, lift)), (0.36f, new Vector3(26, 0, lift)), (0.46f, new Vector3(32, 0, 0)),
                (0.7f, new Vector3(12, 0, 0)), (1f, new Vector3(-38, 0, 0)))
            .Offset(Arms, (0f, Vector3.Zero), (0.1f, new Vector3(0, 0.1f, 0)), (0.36f, new Vector3(0, 0.1f, 0)), (0.46f, Vector3.Zero), (1f, Vector3.Zero))
            .Rotate(Body, (0f, new Vector3(16, 0, 0)), (0.45f, new Vector3(-10, 0, 0)), (1f, new Vector3(16, 0, 0)));
        var back = new AnimationClip("Mundur", 1.1f)
            .Rotate(Arms, (0f, new Vector3(32, 0, 0)), (0.45f, new Vector3(-38, 0, 0)), (1f, new Vector3(32, 0, 0)))
            .Rotate(Body, (0f, new Vector3(-10, 0, 0)), (0.45f, new Vector3(14, 0, 0)), (1f, new Vector3(-10, 0, 0)));
        var shift = new AnimationClip("Geser", 1.2f)
            .Rotate(Arms, (0f, new Vector3(0, 0, 0)), (0.5f, new Vector3(-10, 0, 26)), (1f, new Vector3(0, 0, 0)))
            .Offset(Body, (0f, Vector3.Zero), (0.5f, new Vector3(0.1f, 0, 0)), (1f, Vector3.Zero));
        var g = new AnimationGraph("Rower");
        g.AddState("Idle", null);
        g.AddState("Dayung", stroke);
        g.AddState("Mundur", back);
        g.AddState("Geser", shift);
        g.AddAnyStateTransition("Dayung").OnTrigger("Dayung1").Fade(0.2f);
        g.AddAnyStateTransition("Mundur").OnTrigger("Mundur").Fade(0.2f);
        g.AddAnyStateTransition("Geser").OnTrigger("Geser").Fade(0.2f);
        g.AddAnyStateTransition("Idle").OnTrigger("ReturnToIdle").Fade(0.35f);
        return g;
    }

    /// <summary>Rest pose and a looping dance; "tari1" starts the dance and the next "tari1" stops it.</summary>
    public static AnimationGraph Dancer()
    {
        var dance = new AnimationClip("Tari", 1.6f)
            .Rotate(Body, (0f, Vector3.Zero), (0.25f, new Vector3(0, -28, 6)), (0.75f, new Vector3(0, 28, -6)), (1f, Vector3.Zero))
            .Offset(Body, (0f, Vector3.Zero), (0.25f, new Vector3(0, 0.08f, 0)), (0.5f, Vector3.Zero), (0.75f, new Vector3(0, 0.08f, 0)), (1f, Vector3.Zero))
            .Rotate(Arms, (0f, Vector3.Zero), (0.25f, new Vector3(0, 0, 28)), (0.5f, Vector3.Zero), (0.75f, new Vector3(0, 0, -28)), (1f, Vector3.Zero));
        var g = new AnimationGraph("Dancer");
        g.AddState("Idle", null);
        g.AddState("Tari", dance);
        g.AddTransition("Idle", "Tari").OnTrigger("tari1").Fade(0.2f);
        g.AddTransition("Tari", "Idle").OnTrigger("tari1").Fade(0.3f);
        return g;
    }
}
