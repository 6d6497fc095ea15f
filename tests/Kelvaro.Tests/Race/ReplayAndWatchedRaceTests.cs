/*
 * Stages spectator races on top of the loaded main menu, to check the replay camera's choice of
 * boat and viewpoint and the way back to the menu. SpectatorRace puts the ReplayCamera in place
 * before DemoRun starts the race; the tests then step the shell's host and read Target and
 * LiveShot from ReplayCamera.Instance. The limit for looking down is also checked as a plain
 * function of two positions. The last test follows a race through its unloading and on to a second
 * one, since RaceManager's static state outlives the scene.
 */
using Corvane;
using Corvane.Cameras;
using Corvane.Rendering;
using Corvane.Scenes;
using Kelvaro;
using Kelvaro.Content;
using Kelvaro.Tests.AppShell;
using Xunit;

namespace Kelvaro.Tests.Race;

public sealed class ReplayAndWatchedRaceTests
{
    /// <summary>
    /// The returned race is also the live RaceData, so its entries gain boats at the start and are
    /// emptied when the race unloads.
    /// </summary>
    private static RaceManager.Race SpectatorRace(ShellFixture shell, int laps)
    {
        Assert.NotNull(shell.Host.LoadScene(GameContent.MainMenuPath));
        RaceFixtures.Fresh();
        RaceFixtures.Manager(shell.Host);
        RaceFixtures.Track(RaceFixtures.Circle(10, 50f), 8f, 5);
        shell.Host.Build(() => new SceneObject("Replay").AddComponent<ReplayCamera>());
        var race = RaceFixtures.AiRace(4, laps, RaceManager.GameType.Spectator);
        RaceManager.RaceData = race;
        shell.Host.Build(() => new SceneObject("Demo").AddComponent<DemoRun>());
        return race;
    }

    [Fact]
    public void The_replay_follows_a_random_boat_and_cuts_between_boats()
    {
        using var shell = new ShellFixture();
        var race = SpectatorRace(shell, 3);
        Assert.True(shell.Host.StepUntil(() => RaceManager.RaceStarted, 600));
        var replay = ReplayCamera.Instance!;
        Assert.True(replay.Spectating);
        // The brain is added if the main camera has none, so that the replay's own idea of the
        // live shot can be held against the camera really in use.
        var brain = Camera.Main!.GetComponent<CameraBrain>() ?? Camera.Main.SceneObject.AddComponent<CameraBrain>();
        var boats = race.boats.Select(e => e.BoatObject!.Transform).ToList();
        var followed = new HashSet<Transform>();
        var shots = new HashSet<VirtualCamera>();
        for (int s = 0; s < 60; s++)
        {
            shell.Host.StepSeconds(1f);
            Assert.Contains(replay.Target!, boats);
            followed.Add(replay.Target!);
            shots.Add(replay.LiveShot!);
            Assert.Same(replay.LiveShot, brain.LiveCamera);
        }
        // The boats are picked at random, so the test asks for three of the four within the minute
        // and not for all.
        Assert.True(followed.Count >= 3, $"followed {followed.Count} boats");
        Assert.True(shots.Count >= 2, $"used {shots.Count} viewpoints");
    }

    /// <summary>
    /// Taken as angles, the cases put the limit between about 27 degrees down (3 up, 6 away,
    /// allowed) and 35 degrees (3 up, 4.24 away on the diagonal, too steep).
    /// </summary>
    [Theory]
    [InlineData(0f, 3f, 35f, false)]    // the trackside view as placed: well ahead and to the side
    [InlineData(0f, 3f, 6f, false)]     // close, but still looking along the water
    [InlineData(0f, 3f, 4f, true)]      // passing nearly under it
    [InlineData(0f, 3f, 0f, true)]      // straight below
    [InlineData(3f, 3f, 3f, true)]      // below and to the side, diagonally close
    [InlineData(0f, -2f, 1f, false)]    // above the camera: never a look down
    public void The_trackside_view_is_too_steep_only_when_the_boat_is_nearly_under_it(float x, float height, float z, bool steep)
    {
        // The boat is away from the origin, so a check that used absolute positions instead of the
        // offset would fail.
        var boat = new System.Numerics.Vector3(10f, 0.5f, -20f);
        var camera = boat + new System.Numerics.Vector3(x, height, z);
        Assert.Equal(steep, ReplayCamera.LooksTooSteeply(camera, boat));
    }

    [Fact]
    public void The_replay_cuts_away_from_the_trackside_view_when_its_boat_passes_under_it()
    {
        using var shell = new ShellFixture();
        SpectatorRace(shell, 3);
        Assert.True(shell.Host.StepUntil(() => RaceManager.RaceStarted, 600));
        var replay = ReplayCamera.Instance!;
        // Which shot comes up varies, so the wait allows two minutes at 60 steps a second.
        Assert.True(shell.Host.StepUntil(() => replay.LiveShot?.SceneObject.Name == "Replay trackside", 60 * 120), "no trackside shot came up");
        var trackside = replay.LiveShot!;
        // The boat arrives right under the camera.
        trackside.Transform.Position = replay.Target!.Position + new System.Numerics.Vector3(0.5f, 3f, 0.5f);
        shell.Host.Step();
        // Either outcome will do: another shot is live, or the same shot now has a target it sees
        // at a flatter angle.
        Assert.True(replay.LiveShot != trackside || !ReplayCamera.LooksTooSteeply(trackside.Transform.Position, replay.Target!.Position),
            "the trackside view kept staring down at its boat");
    }

    [Fact]
    public void A_spectator_race_unloads_to_the_menu_once_every_boat_has_finished()
    {
        using var shell = new ShellFixture();
        var race = SpectatorRace(shell, 1);
        var boats = new List<Boat>();
        Assert.True(shell.Host.StepUntil(() => RaceManager.RaceStarted, 600));
        // Copied while the race is on, because unloading empties race.boats and the finished flags
        // are checked after that.
        boats.AddRange(race.boats.Select(e => e.Boat!));
        Assert.True(shell.Host.StepUntil(() => shell.Host.Captured.Has(LogLevel.Warning, "Unloading Race"), 60 * 120));
        Assert.All(boats, b => Assert.True(b.MatchComplete));
        int loads = 0;
        // Subscribed only now, so the menu load made by SpectatorRace is not counted and the first
        // load seen is the return from the race.
        SceneManager.SceneLoaded += (scene, _) => { if (scene.Path == GameContent.MainMenuPath) loads++; };
        Assert.True(shell.Host.StepUntil(() => loads == 1, 600));
        Assert.True(shell.StepUntilShown(GameContent.MainMenuPath));
        // The warning must come once, although the race stays finished over the frames until the
        // menu has loaded.
        Assert.Single(shell.Host.Captured.Lines, l => l.Text == "Unloading Race");
        Assert.Equal(4, shell.Host.Captured.Lines.Count(l => l.Text.StartsWith("Boat ", StringComparison.Ordinal) && l.Text.Contains(" finished ")));
        Assert.False(RaceManager.RaceStarted);
        Assert.Empty(race.boats);
        Assert.Equal(0f, RaceManager.RaceTime);
        Assert.Same(race, RaceManager.RaceData); // the record stays, without entries
        Assert.Empty(Runtime.FindObjectsOfType<Boat>());

        // The emptied record is no race set up in the menu: a demo scene loaded now runs its own race.
        var manager = RaceFixtures.Manager(shell.Host);
        // Set before DemoRun is built, as that is when the manager has to choose between this race
        // and the emptied record.
        manager.demoRaceData = RaceFixtures.AiRace(2, 1, RaceManager.GameType.Spectator);
        RaceFixtures.Track(RaceFixtures.Circle(10, 50f));
        shell.Host.Build(() => new SceneObject("Demo").AddComponent<DemoRun>());
        shell.Host.Step(30);
        // The manager's own race has replaced the emptied record, and the two boats found below
        // are its two entries.
        Assert.Same(manager.demoRaceData, RaceManager.RaceData);
        Assert.Equal(2, Runtime.FindObjectsOfType<Boat>().Count);
    }
}
