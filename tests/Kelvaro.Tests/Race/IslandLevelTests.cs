/*
 * Checks the island level and its boats at three depths: the scene's contents straight after
 * loading, the boat templates by themselves, and whole races started through RaceManager's static
 * calls. The race tests follow the menu's order: a manager with its hulls, then game type, level
 * and LoadGame, after which the host is stepped until boats or level appear. RaceManager and the
 * template registry are shared static state, so each test calls RaceFixtures.Fresh before it
 * relies on them.
 */
using System.Numerics;
using Corvane;
using Corvane.Assets;
using Corvane.Backends.Headless;
using Corvane.Cameras;
using Corvane.Physics;
using Corvane.Rendering;
using Corvane.Scenes;
using Corvane.Timeline;
using Kelvaro;
using Kelvaro.Content;
using Kelvaro.Tests.AppShell;
using Xunit;

namespace Kelvaro.Tests.Race;

public sealed class IslandLevelTests
{
    [Fact]
    public void The_level_carries_a_closed_track_inside_the_map_square_and_the_race_wiring()
    {
        using var host = new HeadlessHost();
        RaceFixtures.Fresh();
        GameContent.RegisterAll();
        Assert.NotNull(host.LoadScene(IslandLevelBuilder.LevelPath));

        var track = WaypointGroup.Instance!;
        Assert.Equal("waypoint", track.SceneObject.Tag);
        Assert.InRange(track.WPs.Count, 18, 24);
        // The stored length must agree with one worked out afresh from the waypoints, to three
        // decimals.
        Assert.Equal(track.CalculateTrackDistance(), track.length, 3);
        Assert.True(track.loop);
        Assert.InRange(track.WPs.Count(w => w.isCheckpoint), 2, 5);
        const float half = 357f / 2f;
        // The larger of |x| and |z| plus the width must stay within 178.5, so a waypoint at x =
        // 170 passes with width 8 (178) and fails with width 9 (179).
        Assert.All(track.WPs, w => Assert.True(MathF.Max(MathF.Abs(w.point.X), MathF.Abs(w.point.Z)) + w.width <= half, $"waypoint {w.index} at {w.point}"));
        // Each waypoint's index must equal its position in the list, running from 0 without gaps
        // or repeats.
        Assert.Equal(Enumerable.Range(0, track.WPs.Count), track.WPs.Select(w => w.index));

        var manager = RaceManager.Instance!;
        Assert.True(manager.boats.Length >= 2);
        var demo = manager.demoRaceData;
        // In order: game type, declared boat count, laps, and entries actually listed. The
        // declared count and the list must both be 4.
        Assert.Equal((RaceManager.GameType.Spectator, 4, 3, 4), (demo.game, demo.boatCount, demo.laps, demo.boats.Count));
        Assert.All(demo.boats, e => Assert.Contains(e.boatPrefab, manager.boats));

        var intro = SceneObject.FindWithTag("introCameras")!;
        var timeline = intro.GetComponent<TimelinePlayer>()!;
        Assert.InRange(timeline.Duration, 2f, 8f);
        Assert.NotNull(ReplayCamera.Instance);
        Assert.NotNull(Camera.Main!.GetComponent<CameraBrain>());
        // Loading the level by its own path must not bring in a DemoRun.
        Assert.Empty(Runtime.FindObjectsOfType<DemoRun>());
    }

    [Theory]
    [InlineData(RaceTemplates.RunaboutAddress)]
    [InlineData(RaceTemplates.SpeederAddress)]
    public void Boat_templates_carry_what_the_race_needs(string address)
    {
        using var host = new HeadlessHost();
        RaceFixtures.Fresh();
        GameContent.RegisterAll();
        var boat = Templates.Instantiate(address)!;
        var b = boat.GetComponent<Boat>()!;
        Assert.NotNull(boat.GetComponent<RigidBody>());
        Assert.NotNull(boat.GetComponent<Collider>());
        Assert.NotNull(b.engine);
        Assert.NotNull(b.cam);
        Assert.NotNull(b.engine!.engineModel);
        // The engine must drive the boat's own body, not merely hold some rigid body.
        Assert.Same(b.engine.RB, boat.GetComponent<RigidBody>());
        foreach (var r in new[] { b.boatRenderer!, b.engineRenderer! })
        {
            Assert.True(r.SharedMaterial!.HasProperty("_Color1"));
            Assert.True(r.SharedMaterial.HasProperty("_Color2"));
        }
        Assert.Equal("boat", boat.Tag);
        Assert.True(Templates.Contains(RaceTemplates.CheckpointAddress));
        Assert.NotNull(Templates.Instantiate(RaceTemplates.CheckpointAddress)!.GetComponent<MeshRenderer>());
    }

    [Fact]
    public void A_single_player_race_gives_the_player_a_display_and_the_boat_camera()
    {
        using var shell = new ShellFixture();
        Assert.NotNull(shell.Host.LoadScene(GameContent.MainMenuPath));
        RaceFixtures.Fresh();
        // The manager gets a single hull, so index 0 is the only valid choice for the calls below.
        shell.Host.Build(() => new SceneObject("Race Manager").AddComponent<RaceManager>()).boats = [RaceTemplates.RunaboutAddress];
        // Choosing the game type comes first because the next line already needs RaceData with an
        // entry in it.
        RaceManager.SetGameType(RaceManager.GameType.Singleplayer);
        RaceManager.RaceData!.boats[0].boatName = "Player";
        RaceManager.SetHull(0, 0);
        RaceManager.SetLevel(0);
        RaceManager.LoadGame();
        var player = RaceManager.RaceData.boats[0];
        // Boat is null until the race has spawned it, and the null-conditional keeps the condition
        // false until both boat and display exist, for at most 600 frames.
        Assert.True(shell.Host.StepUntil(() => player.Boat?.RaceUi != null, 600));
        shell.Host.Step(2);
        Assert.Same(player.Boat, player.Boat!.RaceUi!.BoundBoat);
        Assert.IsType<HumanController>(player.Boat.Controller);
        Assert.All(RaceManager.RaceData.boats.Skip(1), e => Assert.IsType<AiController>(e.Boat!.Controller));
        int layer = Layers.NameToLayer("Player1");
        // A culling mask holds one bit per layer, so the layer number is shifted into a bit: layer
        // 9 would test 512. The main camera must draw the layer on which the player's boat camera
        // sits.
        Assert.NotEqual(0, AppSettings.MainCamera!.CullingMask & (1 << layer));
        Assert.Equal(layer, player.Boat.cam!.SceneObject.Layer);
    }

    [Fact]
    public void A_race_loaded_from_the_menu_is_set_up_once()
    {
        using var shell = new ShellFixture();
        RaceFixtures.Fresh();
        Assert.NotNull(shell.Host.LoadScene(GameContent.MainMenuPath));
        // The menu's own race manager, with the hulls the race setup chooses from.
        shell.Host.Build(() => new SceneObject("Race Manager").AddComponent<RaceManager>()).boats = [RaceTemplates.RunaboutAddress, RaceTemplates.SpeederAddress];
        RaceManager.SetGameType(RaceManager.GameType.Spectator);
        RaceManager.SetLevel(0);
        RaceManager.LoadGame();
        Assert.True(shell.StepUntilShown(IslandLevelBuilder.LevelPath, 600));
        // The extra 120 frames give a second set-up time to show itself; it would leave more than
        // four boats and surplus waypoint triggers.
        shell.Host.Step(120);
        Assert.Equal(4, Runtime.FindObjectsOfType<Boat>().Count);
        // Sequence equality also checks order and count, so a duplicated or missing boat fails
        // here too.
        Assert.Equal(RaceManager.RaceData!.boats.Select(e => e.boatName), Runtime.FindObjectsOfType<Boat>().Select(b => b.Name));
        // Expects one "wp" trigger box per track point; counting only triggers with that prefix
        // leaves other box colliders out.
        Assert.Equal(IslandLevelBuilder.TrackPoints.Length, Runtime.FindObjectsOfType<BoxCollider>().Count(c => c.IsTrigger && c.Name.StartsWith("wp", StringComparison.Ordinal)));
    }
}
