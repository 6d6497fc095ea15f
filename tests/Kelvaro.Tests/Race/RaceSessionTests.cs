/*
 * Checks what a single-player race leaves behind (results file, personal bests, ghost lap and
 * replay) and the autopilot that can sail the player's boat. PlayerRace sets the options, builds
 * manager, track and record, and puts the session in place before DemoRun sets the race going.
 * Finish then steps the host until the session reports its end, and only after that are its files
 * and replay read. The results writer, the record store and the replay buffer are also tested
 * directly, without a race.
 */
using System.Numerics;
using System.Text.Json;
using Corvane;
using Corvane.Backends.Headless;
using Corvane.Input;
using Kelvaro;
using Xunit;

namespace Kelvaro.Tests.Race;

public sealed class RaceSessionTests
{
    /// <summary>A two-lap single-player race on a circle, the player's boat on autopilot, with a session writing into the host's folders.</summary>
    private static (RaceManager.Race Race, RaceSession Session) PlayerRace(HeadlessHost host, int laps = 2, bool ghost = false)
    {
        RaceFixtures.Fresh();
        // Entry 0 is human and no input arrives, so without the autopilot the boat would lie idle
        // and never complete its laps.
        RaceOptions.Autopilot = true;
        RaceOptions.Ghost = ghost;
        RaceFixtures.Manager(host);
        RaceFixtures.Track(RaceFixtures.Circle(10, 50f), 8f, 5);
        var race = RaceFixtures.AiRace(4, laps, RaceManager.GameType.Singleplayer);
        // Results and records use only the last part of this path, so the level appears as "Test"
        // in the assertions and in the ghost lookups.
        race.level = "scenes/_levels/level_Test";
        race.boats[0].human = true;
        race.boats[0].boatName = "Me";
        RaceManager.RaceData = race;
        var session = host.Build(() => new SceneObject("Session").AddComponent<RaceSession>());
        host.Build(() => new SceneObject("Demo").AddComponent<DemoRun>());
        return (race, session);
    }

    /// <summary>
    /// Allows 18000 steps, which is five minutes at 60 steps a second, and returns as soon as the
    /// session has ended.
    /// </summary>
    private static void Finish(HeadlessHost host, RaceSession session) =>
        Assert.True(host.StepUntil(() => session.Ended, 60 * 300), "the race never ended");

    [Fact]
    public void A_finished_race_writes_its_results_file_and_the_players_bests()
    {
        using var host = new HeadlessHost(seed: 5);
        var (race, session) = PlayerRace(host);
        Finish(host, session);

        var file = Assert.Single(Directory.GetFiles(session.resultsFolder, "*.json"));
        Assert.Equal(file, session.ResultPath);
        var result = JsonSerializer.Deserialize<RaceResult>(File.ReadAllText(file), RaceResults.Json)!;
        Assert.Equal(("Test", "Forward", 2, "Normal"), (result.level, result.direction, result.laps, result.difficulty));
        Assert.True(DateTime.TryParse(result.date, out _));
        Assert.Equal(4, result.boats.Count);
        Assert.Equal([1, 2, 3, 4], result.boats.Select(b => b.place).ToArray());
        Assert.Equal("Me", Assert.Single(result.boats, b => b.player).name);
        foreach (var b in result.boats)
        {
            // Boats are matched by name, since the file lists them by place and the race by entry.
            // This relies on names being unique within a race.
            var boat = race.boats.First(e => e.boatName == b.name).Boat!;
            Assert.True(b.finished);
            Assert.Equal(2, b.lapTimes.Length);
            // SplitTimes holds the race time at each crossing of the start line, the first one
            // included. Two laps give three values, and the second lap is the third minus the
            // second.
            Assert.Equal(boat.SplitTimes[2] - boat.SplitTimes[1], b.lapTimes[1]);
            Assert.Equal(b.lapTimes.Min(), b.bestLap);
            // The total is the last split itself, so it runs from the start signal and includes
            // the stretch up to the first crossing.
            Assert.Equal(boat.SplitTimes[^1], b.totalTime);
            Assert.Equal(4, b.primaryColor.Length);
        }
        // Places follow the finishing times.
        for (int i = 1; i < 4; i++) Assert.True(result.boats[i - 1].totalTime <= result.boats[i].totalTime);

        var me = result.boats.Single(b => b.player);
        // Four boats finished but only one record exists: computer boats leave no personal bests.
        // The race count of 1 shows that the race was entered once.
        var pb = Assert.Single(RaceRecords.Load(session.recordsFolder).bests);
        Assert.Equal((me.bestLap, 1, me.totalTime), (pb.bestLap, pb.races, Assert.Single(pb.bestTotals).time));
        var ghost = RaceRecords.LoadGhost(session.recordsFolder, "Test", "Forward", me.hull)!;
        Assert.Equal(me.bestLap, ghost.lapTime);
        // The ghost is the recorded lap: its samples span the lap at the physics step.
        Assert.InRange(ghost.Count * ghost.step, me.bestLap - 0.1f, me.bestLap + 0.1f);
    }

    [Fact]
    public void A_second_race_never_overwrites_the_first_results_file()
    {
        // Both writes get the same moment, so a file name made from the time alone would clash and
        // the second result would replace the first.
        var when = new DateTime(2026, 5, 1, 12, 0, 0, DateTimeKind.Utc);
        // The folder does not exist yet, so Write has to create it. The Guid keeps test runs
        // apart.
        string folder = Path.Combine(Path.GetTempPath(), "kelvaro-results-" + Guid.NewGuid().ToString("N"));
        try
        {
            var a = RaceResults.Write(new RaceResult { level = "A" }, folder, when)!;
            var b = RaceResults.Write(new RaceResult { level = "B" }, folder, when)!;
            Assert.NotEqual(a, b);
            Assert.Contains("\"A\"", File.ReadAllText(a));
            Assert.Contains("\"B\"", File.ReadAllText(b));
            Assert.Equal(2, Directory.GetFiles(folder).Length); // no temporary file left behind
        }
        finally { Directory.Delete(folder, true); }
    }

    /// <summary>
    /// The cases are text that does not parse, JSON that parses but yields null, and a ghost file
    /// cut short. Null has to count as corrupt too, or the caller would get no record object to
    /// work with.
    /// </summary>
    [Theory]
    [InlineData("records.json", "{ not json")]
    [InlineData("records.json", "null")]
    [InlineData("ghost-Test-Forward-Runabout.json", "[1, 2")]
    public void A_corrupt_records_file_is_set_aside_and_the_game_goes_on(string name, string content)
    {
        using var host = new HeadlessHost();
        string folder = Path.Combine(Application.PersistentDataPath, "records");
        Directory.CreateDirectory(folder);
        File.WriteAllText(Path.Combine(folder, name), content);

        // Both loads run in each case although only one of them meets the bad file; the other
        // finds no file and must come back empty as well.
        Assert.Empty(RaceRecords.Load(folder).bests);
        Assert.Null(RaceRecords.LoadGhost(folder, "Test", "Forward", "Runabout"));

        Assert.False(File.Exists(Path.Combine(folder, name)));
        var kept = Assert.Single(Directory.GetFiles(folder, name + ".bad-*"));
        Assert.Equal(content, File.ReadAllText(kept)); // set aside, not deleted
        Assert.True(host.Captured.Has(LogLevel.Error, "is corrupt"));
        // A fresh file replaces it.
        var fresh = new RecordsFile();
        fresh.bests.Add(new PersonalBest { level = "Test", bestLap = 30f });
        Assert.True(RaceRecords.Save(fresh, folder));
        Assert.Equal(30f, RaceRecords.Load(folder).bests[0].bestLap);
    }

    [Fact]
    public void The_replay_puts_the_recorded_poses_back_exactly_and_returns_the_boats()
    {
        using var host = new HeadlessHost(seed: 9);
        var (race, session) = PlayerRace(host, laps: 1);
        Finish(host, session);
        var buffer = session.Replay!;
        Assert.True(buffer.Count > 1000);
        // Compared to one decimal, because the last sample is taken at a recording step and need
        // not fall exactly on the final race time.
        Assert.Equal(RaceManager.RaceTime, buffer.RaceTimes[^1], 1);
        // Taken before playback moves the boats, to check at the end that they return to where the
        // race left them.
        var ends = race.boats.Select(e => e.BoatObject!.Transform.Position).ToArray();

        var player = session.SceneObject.AddComponent<ReplayPlayer>();
        player.Play(buffer);
        // The bodies are off during playback; otherwise the physics would push the boats away from
        // the recorded poses.
        Assert.True(race.boats.All(e => !e.BoatObject!.GetComponent<Corvane.Physics.RigidBody>()!.Enabled));
        // Covers both ends and the middle of the recording. Seeking to a whole multiple of Step
        // lands on a sample, which is why positions are compared exactly and not within a
        // tolerance.
        foreach (int i in new[] { 0, 1, buffer.Count / 3, buffer.Count / 2, buffer.Count - 1 })
        {
            player.Seek(i * buffer.Step);
            for (int b = 0; b < race.boats.Count; b++)
            {
                buffer.Pose(b, i, out var p, out var q);
                var t = race.boats[b].BoatObject!.Transform;
                Assert.True(p == t.Position, $"sample {i} of {buffer.Count}, boat {b}: {p} vs {t.Position}");
                // The dot product of two unit quaternions is 1 for equal rotations, so this leaves
                // room for rounding only.
                Assert.True(Quaternion.Dot(q, t.Rotation) > 0.99999f);
            }
        }
        // Played at 4×, the whole race goes by in a quarter of its time, then the boats are back.
        player.Seek(0f);
        player.ChangeSpeed(+1); player.ChangeSpeed(+1); player.ChangeSpeed(+1);
        Assert.Equal(4f, player.Speed);
        bool stopped = false;
        player.Stopped += () => stopped = true;
        // A recording of 60 s at 4× needs 15 s, or 900 frames; the 30 extra frames are slack for
        // the stop itself.
        Assert.True(host.StepUntil(() => stopped, (int)(buffer.Duration / 4f * 60f) + 30));
        Assert.False(player.Playing);
        for (int b = 0; b < race.boats.Count; b++)
        {
            Assert.True(Vector3.Distance(ends[b], race.boats[b].BoatObject!.Transform.Position) < 1e-3f);
            Assert.True(race.boats[b].Boat!.Enabled);
            Assert.True(race.boats[b].BoatObject!.GetComponent<Corvane.Physics.RigidBody>()!.Enabled);
        }
    }

    [Fact]
    public void Recording_a_race_allocates_nothing_per_step()
    {
        var buffer = new ReplayBuffer(4, 600, 0.02f);
        // Ten samples up front get the costs of the first calls out of the way before the
        // measuring starts. They stay in the buffer, so the counts below include them.
        for (int i = 0; i < 10; i++) { buffer.Begin(i); buffer.Set(0, Vector3.One, Quaternion.Identity); }
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 500; i++)
        {
            buffer.Begin(i * 0.02f);
            for (int b = 0; b < 4; b++) buffer.Set(b, new Vector3(i, b, 0f), Quaternion.Identity);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(510, buffer.Count);
        // Past its capacity it keeps what it has.
        for (int i = 0; i < 200; i++) buffer.Begin(0f);
        Assert.True(buffer.Full);
        // After the ten warm-up samples, the sample written with i = 499 sits at index 509. Of the
        // 200 further Begin calls, 90 filled the buffer and 110 were dropped, and none may touch
        // this one.
        buffer.Pose(3, 499 + 10, out var last, out _);
        Assert.Equal(new Vector3(499f, 3f, 0f), last);
    }

    [Fact]
    public void The_ghost_sails_the_stored_lap_from_each_start_line_crossing()
    {
        using var host = new HeadlessHost(seed: 5);
        // A stored lap round the test circle: 40 s at the physics step, starting at the start line.
        const float step = 0.02f, lapTime = 40f;
        // 40 s at 0.02 s make 2000 intervals, and one more sample closes the lap, so there are
        // 2001.
        int n = (int)(lapTime / step) + 1;
        var stored = new GhostLap { level = "Test", direction = "Forward", hull = "Test hull", lapTime = lapTime, step = step, positions = new float[n * 3], rotations = new float[n * 4] };
        for (int i = 0; i < n; i++)
        {
            // The angle runs once round during the lap. At 0 the boat is at (0, 0, -50) moving
            // along +X, and the added quarter turn points its +Z axis that way.
            float a = i * step / lapTime * MathF.Tau;
            stored.positions[3 * i] = 50f * MathF.Sin(a); stored.positions[3 * i + 2] = -50f * MathF.Cos(a);
            var q = Quaternion.CreateFromAxisAngle(Vector3.UnitY, a + MathF.PI / 2f);
            stored.rotations[4 * i] = q.X; stored.rotations[4 * i + 1] = q.Y; stored.rotations[4 * i + 2] = q.Z; stored.rotations[4 * i + 3] = q.W;
        }
        // Has to be on disk before the race is built, because the session looks the ghost up by
        // level, direction and hull.
        Assert.True(RaceRecords.SaveGhost(stored, RaceRecords.Folder));

        var (race, session) = PlayerRace(host, ghost: true);
        Assert.True(host.StepUntil(() => RaceManager.RaceStarted, 600));
        var ghost = session.Ghost;
        Assert.NotNull(ghost);
        Assert.Equal(lapTime, ghost.Lap!.lapTime);
        Assert.Null(ghost.SceneObject.GetComponentInChildren<Corvane.Physics.Collider>(true)); // never collides
        Assert.NotEmpty(ghost.SceneObject.GetComponentsInChildren<Corvane.Rendering.MeshRenderer>(true));
        var player = race.boats[0].Boat!;
        host.Step();
        // Skipped if that one step already took the player over the line, since the ghost may then
        // be showing.
        if (player.SplitTimes.Count == 0) Assert.False(ghost.SceneObject.ActiveSelf); // hidden until the line
        Assert.True(host.StepUntil(() => player.SplitTimes.Count == 1, 600));
        foreach (float seconds in new[] { 3f, 7.5f, 12f })
        {
            // The times count from the first crossing, so only the remainder is stepped: from 3 s
            // to 7.5 s that is 4.5 s.
            host.StepSeconds(seconds - (RaceManager.RaceTime - player.SplitTimes[0]));
            Assert.True(ghost.SceneObject.ActiveSelf);
            // Read back from the clock, because stepping whole frames need not hit the wanted time
            // exactly.
            float into = RaceManager.RaceTime - player.SplitTimes[^1];
            GhostBoat.Pose(stored, into, out var want, out _);
            Assert.True(Vector3.Distance(want, ghost.Transform.Position) < 1e-3f, $"{want} vs {ghost.Transform.Position}");
            Assert.InRange(Vector3.Distance(Vector3.Zero, ghost.Transform.Position), 49.9f, 50.01f);
        }
        // Sample times give the stored samples exactly.
        GhostBoat.Pose(stored, 10 * step, out var tenth, out _);
        // Sample 10 starts at 3 × 10 = 30, as each position takes three floats.
        Assert.Equal(new Vector3(stored.positions[30], stored.positions[31], stored.positions[32]), tenth);
    }

    [Fact]
    public void The_autopilot_drives_until_a_key_is_pressed_then_the_player_has_the_boat()
    {
        using var host = new HeadlessHost(seed: 4);
        var (race, _) = PlayerRace(host);
        Assert.True(host.StepUntil(() => RaceManager.RaceStarted, 600));
        host.Step();
        var obj = race.boats[0].BoatObject!;
        var pilot = obj.GetComponent<Autopilot>()!;
        Assert.True(pilot.Driving);
        // The human controller is present but off, so it does not steer against the autopilot.
        Assert.False(obj.GetComponent<HumanController>()!.Enabled);
        host.StepSeconds(5f);
        Assert.True(race.boats[0].Boat!.engine!.VelocityMag > 4f, "the autopilot drives");

        var key = InputSystem.Keyboard.Key("space")!;
        InputSystem.QueueValue(key, 1f);
        host.Step(2);
        Assert.False(pilot.Driving);
        // The computer controller is removed, not just switched off, so nothing competes with the
        // player's input after the handover.
        Assert.Null(obj.GetComponent<AiController>());
        Assert.True(obj.GetComponent<HumanController>()!.Enabled);
        // Input state is static, so the key is released and the release stepped through before the
        // test ends.
        InputSystem.QueueValue(key, 0f);
        host.Step();
    }

    [Fact]
    public void Steady_race_frames_with_the_recording_running_allocate_nothing()
    {
        using var host = new HeadlessHost(seed: 3);
        var (race, session) = PlayerRace(host, laps: 3);
        Assert.True(host.StepUntil(() => RaceManager.RaceStarted, 600));
        // Lets start-up work settle before measuring. Three laps keep the race going through the
        // 600 measured frames.
        host.StepSeconds(45f);
        long allocated = 0;
        for (int f = 0; f < 600; f++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            host.Step();
            allocated += GC.GetAllocatedBytesForCurrentThread() - before;
        }
        // Shows that the recording really ran: 55 s at 0.02 s per sample is about 2750 samples.
        Assert.True(session.Replay!.Count > 2500);
        Assert.Equal(0, allocated);
    }
}
