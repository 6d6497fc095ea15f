/*
 * Loads the real course and plays it through simulated keys, menu clicks and moved bodies. Load
 * registers the content, loads the scene and returns the course object, through which the tests
 * reach the boat, bots, screen and finish. They cover how the scene is put together, the way from
 * menu to steering, how the long boat floats, the bots' routes, and who may trigger the finish.
 * The bots set off only after the Mulai button is clicked, so tests that need them moving click it
 * first.
 */
using System.Numerics;
using Corvane;
using Corvane.Animation;
using Corvane.Backends.Headless;
using Corvane.Scenes;
using Corvane.UI;
using Kelvaro.Content;
using WaterSystem;
using Xunit;

namespace Kelvaro.Tests.Paddle;

public class PaddleCourseTests
{
    private static PaddleCourseScene.Course Load(HeadlessHost host)
    {
        GameContent.RegisterAll();
        Assert.NotNull(host.LoadScene(PaddleCourseScene.Path));
        // Last is static and is read straight after the load, so it refers to the course this host
        // has just built.
        return PaddleCourseScene.Last!;
    }

    [Fact]
    public void The_course_builds_cleanly_with_fifty_rowers_a_dancer_and_the_start_camera()
    {
        using var host = new HeadlessHost();
        var course = Load(host);
        host.Step(5);
        // Warnings fail this as well as errors, since only Info lines are allowed.
        Assert.DoesNotContain(host.Captured.Lines, l => l.Level != LogLevel.Info);
        Assert.Equal(KapalController.CrewSize, course.Kapal.animoz.Length);
        var figures = Runtime.FindObjectsOfType<AnimationController>();
        // Fifty rowers and one dancer make 51. Filtering by parent keeps the bots' paddlers out of
        // the count.
        Assert.Equal(51, figures.Count(a => a.Transform.IsChildOf(course.Kapal.Transform)));
        Assert.True(course.Screen.FreelookCam[4]!.ActiveSelf);
        Assert.True(course.Screen.MenuAwal!.ActiveSelf);
        Assert.Equal(2, course.Bots.Length);
        // Each bot carries a crew of four paddlers, stroking from the first frame.
        foreach (var bot in course.Bots)
        {
            var crew = figures.Where(a => a.Transform.IsChildOf(bot.Transform)).ToList();
            Assert.Equal(4, crew.Count);
            Assert.All(crew, a => Assert.Equal("Dayung", a.CurrentState));
        }
    }

    [Fact]
    public void From_the_start_menu_the_player_picks_a_camera_strokes_and_steers()
    {
        using var host = new HeadlessHost();
        var course = Load(host);
        host.Step(2);
        var start = SceneObject.Find("Mulai")!.GetComponent<Button>()!;
        start.Click();
        Assert.True(course.Screen.MenuControl!.ActiveSelf);
        Assert.True(course.Screen.FreelookCam[0]!.ActiveSelf);
        // The click activates the camera object at once, but the camera brain needs a frame to
        // make it live.
        host.Step();
        Assert.Equal("FreeLook Belakang", Runtime.FindObjectOfType<Corvane.Cameras.CameraBrain>()!.LiveCamera?.Name);

        host.PressKey("a");
        host.Step(10);
        Assert.All(course.Kapal.animoz, r => Assert.Equal("Dayung", r!.CurrentState));
        host.ReleaseKey("a");
        // Leaves time for the one second wait after the release and for the rowers to change
        // state.
        host.StepSeconds(1.5f);
        Assert.All(course.Kapal.animoz, r => Assert.Equal("Idle", r!.CurrentState));

        float z0 = course.Kayak.Transform.Position.Z;
        host.PressKey("upArrow");
        host.StepSeconds(2f);
        Assert.True(course.Kayak.Transform.Position.Z > z0 + 2f, "the arrows move the long boat");
    }

    // Follows the long boat for a while: its height against the still-water line, the water under
    // its bow and stern against its deck and keel, and how far it leans.
    private sealed class Watch(Transform boat)
    {
        /// <summary>
        /// The extremes start at opposite ends so that the first sample replaces both, and MinUp
        /// starts at 1, the value for a perfectly upright boat. Nothing is cleared between runs, so
        /// a second Run adds to the first.
        /// </summary>
        public float MinY = float.MaxValue, MaxY = float.MinValue, MinUp = 1f;
        public bool EndsInWater = true;
        /// <summary>
        /// Distances along the boat's own length axis: towards the stern, the middle and towards
        /// the bow.
        /// </summary>
        private static readonly float[] Stations = [-12f, 0f, 11f];

        public void Run(HeadlessHost host, float seconds)
        {
            // Takes one sample a frame, so 4 seconds give 240 samples.
            for (int i = 0; i < (int)(seconds * 60f); i++)
            {
                host.Step();
                var p = boat.Position;
                MinY = MathF.Min(MinY, p.Y);
                MaxY = MathF.Max(MaxY, p.Y);
                // The dot product of two unit up vectors is the cosine of the lean, so the
                // smallest value seen marks the greatest lean.
                MinUp = MathF.Min(MinUp, Vector3.Dot(boat.Up, Vector3.UnitY));
                foreach (float z in Stations)
                {
                    // The boat's origin lies at deck level and the keel is taken as 0.9 below it.
                    // Both points go through the transform, so pitch and roll are included.
                    var deck = boat.TransformPoint(new Vector3(0f, 0f, z));
                    var keel = boat.TransformPoint(new Vector3(0f, -0.9f, z));
                    float water = GerstnerWavesJobs.GetHeight(deck);
                    // One bad sample at any station settles the result for good, and water exactly
                    // level with the deck or keel counts as bad.
                    if (water <= keel.Y || water >= deck.Y) EndsInWater = false;
                }
            }
        }
    }

    [Trait("Category", "Slow")]
    [Fact]
    public void The_long_boat_floats_upright_at_its_draft_on_the_ripples_and_still_paddles_forward()
    {
        using var host = new HeadlessHost();
        var course = Load(host);
        var body = course.Kayak.kapalRigidbody!;
        Assert.True(body.UseGravity);
        Assert.True(GerstnerWavesJobs.MaxWaveHeight is > 0.02f and < 0.2f, $"river ripples, not a sea: {GerstnerWavesJobs.MaxWaveHeight}");
        // Lets the boat settle before watching starts, so its first movements do not enter the
        // extremes.
        host.StepSeconds(3f);

        var watch = new Watch(course.Kayak.Transform);
        watch.Run(host, 4f);
        float rest = PaddleCourseScene.BoatFreeboard;
        // Both extremes must lie within 0.06 of the freeboard, which limits the whole swing to
        // 0.12.
        Assert.InRange(watch.MinY, rest - 0.06f, rest + 0.06f);
        Assert.InRange(watch.MaxY, rest - 0.06f, rest + 0.06f);
        // A boat pinned at a fixed height would pass the range checks above, so some movement is
        // required too.
        Assert.True(watch.MaxY - watch.MinY > 1e-3f, "the ripples move the boat");
        // The cosine falls as the lean grows, so staying above cos 2°, about 0.9994, means leaning
        // less than two degrees.
        Assert.True(watch.MinUp > MathF.Cos(2f * MathF.PI / 180f), $"leans {MathF.Acos(watch.MinUp) * 180f / MathF.PI}°");
        Assert.True(watch.EndsInWater, "the waterline stays between keel and deck from stern to bow");
        Assert.True(body.Velocity.Length() < 0.1f, $"drifting at {body.Velocity}");

        float z0 = course.Kayak.Transform.Position.Z;
        host.PressKey("upArrow");
        // Continues with the same Watch, so the looser three degree limit below covers the time at
        // rest as well as under way.
        watch.Run(host, 4f);
        float v = body.Velocity.Z;
        Assert.True(course.Kayak.Transform.Position.Z > z0 + 15f, $"moved {course.Kayak.Transform.Position.Z - z0} m");
        Assert.InRange(v, 4f, 10f);
        Assert.True(watch.MinUp > MathF.Cos(3f * MathF.PI / 180f), $"leans {MathF.Acos(watch.MinUp) * 180f / MathF.PI}° under way");
        Assert.True(watch.EndsInWater);

        // Steering: right turns the bow to starboard, and the keel keeps the boat from skidding.
        host.PressKey("rightArrow");
        // The up arrow is still held, so the boat turns while being paddled.
        host.StepSeconds(3f);
        var t = course.Kayak.Transform;
        // For a level boat the X part of the forward vector is the sine of the heading, so 0.1 is
        // a turn of nearly six degrees from the Z axis.
        Assert.True(t.Forward.X > 0.1f, $"heading {t.Forward}");
        float skid = MathF.Abs(Vector3.Dot(body.Velocity, t.Right));
        // Sideways speed must stay under half the forward speed, which keeps the direction of
        // travel within about 27 degrees of the bow.
        Assert.True(skid < 0.5f * MathF.Abs(Vector3.Dot(body.Velocity, t.Forward)), $"skids at {skid} m/s");
    }

    [Trait("Category", "Slow")]
    [Fact]
    public void The_bots_float_along_their_routes()
    {
        using var host = new HeadlessHost();
        var course = Load(host);
        host.Step(2);
        SceneObject.Find("Mulai")!.GetComponent<Button>()!.Click();
        host.StepSeconds(40f);
        foreach (var bot in course.Bots)
        {
            // Three waypoints in forty seconds, as on the old flat river.
            Assert.True(bot.currentWaypointIndex >= 3, $"{bot.Name} is at waypoint {bot.currentWaypointIndex}");
            var t = bot.Transform;
            // An up component of 0.99 allows about eight degrees of lean, more than the long boat
            // is given.
            Assert.True(Vector3.Dot(t.Up, Vector3.UnitY) > 0.99f, $"{bot.Name} leans");
            Assert.InRange(t.Position.Y, 0.2f, 0.4f);
        }
    }

    [Fact]
    public void An_idle_player_sees_no_finish_the_bots_wait_for_Mulai_and_only_the_players_boat_finishes()
    {
        using var host = new HeadlessHost();
        var course = Load(host);
        host.Step(2);
        // ToArray takes the positions now. Left as a lazy query, they would be read later and
        // compared with themselves.
        var starts = course.Bots.Select(b => b.Transform.Position).ToArray();
        host.StepSeconds(10f);
        for (int i = 0; i < starts.Length; i++)
            Assert.True(Vector3.Distance(starts[i], course.Bots[i].Transform.Position) < 1f, $"{course.Bots[i].Name} set off before Mulai");

        // A bot on the line is no finish.
        var finishAt = course.Finish.Transform.Position;
        var botBody = course.Bots[0].GetComponent<Corvane.Physics.RigidBody>()!;
        // Only X and Z change, so the bot keeps its floating height when it is put on the line.
        botBody.Position = new Vector3(finishAt.X, botBody.Position.Y, finishAt.Z);
        // Longer than the three second advert wait, so a delayed request would be caught as well
        // as an early panel.
        host.StepSeconds(4f);
        Assert.False(course.Finish.munculfinish!.ActiveSelf);
        Assert.False(host.Captured.Has(LogLevel.Info, "Showing ads now!"));

        SceneObject.Find("Mulai")!.GetComponent<Button>()!.Click();
        host.StepSeconds(3f);
        // Bot 1 is used because bot 0 was moved to the finish, and its distance from the start
        // would prove nothing.
        Assert.True(Vector3.Distance(starts[1], course.Bots[1].Transform.Position) > 1f, "the bots set off with Mulai");

        var kapalBody = course.Kayak.GetComponent<Corvane.Physics.RigidBody>()!;
        kapalBody.Position = new Vector3(finishAt.X, kapalBody.Position.Y, finishAt.Z);
        // Here the physics step has to notice the overlap by itself, so the boat gets half a
        // second on the line before the panel is checked.
        host.StepSeconds(0.5f);
        Assert.True(course.Finish.munculfinish.ActiveSelf);
        GerstnerWavesJobs.Init();
    }
}
