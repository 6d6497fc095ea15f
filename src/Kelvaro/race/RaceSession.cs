using Corvane;

namespace Kelvaro;

/// <summary>
/// What a race scene adds around the race itself: at the start it gives the computer boats their
/// difficulty, hands the player's boat to the autopilot when asked and puts out the ghost; during
/// the race it records every boat's pose at each physics step; at the end it writes the results
/// file, counts the personal bests and keeps a better lap as the next ghost.
/// </summary>
public sealed class RaceSession : Component
{
    /// <summary>Longest race the replay holds, minutes; a longer one keeps its first part.</summary>
    public const float MaxReplayMinutes = 20f;

    /// <summary>Folder of the results files (the data folder's "races" unless a test sets another).</summary>
    public string resultsFolder = RaceResults.Folder;
    /// <summary>Folder of the records and ghosts (the data folder's "records" unless a test sets another).</summary>
    public string recordsFolder = RaceRecords.Folder;

    private Action<bool>? _onStarted;
    private Action? _onEnded;
    private bool _recording, _begun;
    private ReplayBuffer? _prepared;
    private int _player = -1;

    /// <summary>The session of the loaded race scene.</summary>
    public static RaceSession? Instance { get; private set; }
    /// <summary>The recording of this race (null before the start).</summary>
    public ReplayBuffer? Replay { get; private set; }
    /// <summary>The ghost racing along, if any.</summary>
    public GhostBoat? Ghost { get; private set; }
    /// <summary>The results written when the race ended, or null.</summary>
    public RaceResult? Result { get; private set; }
    /// <summary>Path of the results file written, or null.</summary>
    public string? ResultPath { get; private set; }
    /// <summary>True once the race is over and its recording can be watched.</summary>
    public bool Ended { get; private set; }
    /// <summary>Entry index of the human player, −1 when none.</summary>
    public int PlayerEntry => _player;

    /// <inheritdoc />
    protected override void OnCreated()
    {
        Instance = this;
        // The replay's arrays (megabytes) are made with the level, not at the start: the race is play.
        _prepared = NewReplay(Math.Max(4, RaceManager.RaceData?.boats.Count ?? 0));
    }

    private static ReplayBuffer NewReplay(int boats) =>
        new(boats, (int)(MaxReplayMinutes * 60f / Time.FixedDeltaTime) + 1, Time.FixedDeltaTime);

    /// <inheritdoc />
    protected override void OnDestroyed()
    {
        if (Instance == this) Instance = null;
    }

    /// <inheritdoc />
    protected override void OnEnabled()
    {
        _onStarted ??= OnRaceStarted;
        _onEnded ??= OnRaceEnded;
        RaceManager.raceStarted -= _onStarted;
        RaceManager.raceStarted += _onStarted;
        RaceManager.raceEnded -= _onEnded;
        RaceManager.raceEnded += _onEnded;
        // The start reads the race options; a race set up without them (the demo) would otherwise
        // run their static set-up then.
        System.Runtime.CompilerServices.RuntimeHelpers.RunClassConstructor(typeof(RaceOptions).TypeHandle);
    }

    /// <inheritdoc />
    protected override void OnDisabled()
    {
        if (_onStarted != null) RaceManager.raceStarted -= _onStarted;
        if (_onEnded != null) RaceManager.raceEnded -= _onEnded;
    }

    private void OnRaceStarted(bool started)
    {
        if (!started || _begun || RaceManager.RaceData is not { } race) return;
        _begun = true;
        var entries = race.boats;
        for (int i = 0; i < entries.Count; i++)
        {
            if (entries[i].Boat is not { } boat) continue;
            if (entries[i].human) { if (_player < 0) _player = i; continue; }
            if (boat.Controller is AiController ai) RaceOptions.Apply(ai, RaceOptions.Difficulty);
        }
        var player = _player >= 0 ? entries[_player].Boat : null;
        if (player != null && RaceOptions.Ghost)
        {
            var lap = RaceRecords.LoadGhost(recordsFolder, RaceResults.LevelName(race.level), Direction(race), player.hullName);
            if (lap != null) Ghost = GhostBoat.Create(player, lap);
            else Log.Info("No ghost yet for this level, direction and hull: finish a lap to set one.");
        }
        Replay = _prepared is { } ready && ready.Boats >= entries.Count && ready.Step == Time.FixedDeltaTime ? ready : NewReplay(entries.Count);
        _prepared = null;
        _recording = true;
    }

    private static string Direction(RaceManager.Race race) => race.reversed ? "Reversed" : "Forward";

    /// <inheritdoc />
    protected override void OnPhysicsStep()
    {
        if (!_recording || Replay == null || !RaceManager.RaceStarted || RaceManager.RaceData is not { } race) return;
        if (!Replay.Begin(RaceManager.RaceTime))
        {
            _recording = false;
            Log.Warning($"The replay is full after {MaxReplayMinutes} minutes; the rest of the race is not recorded.");
            return;
        }
        var entries = race.boats;
        for (int i = 0; i < entries.Count && i < Replay.Boats; i++)
            if (entries[i].BoatObject is { IsAlive: true } obj) Replay.Set(i, obj.Transform.Position, obj.Transform.Rotation);
    }

    /// <inheritdoc />
    protected override void OnAfterFrame()
    {
        if (Ghost != null && RaceManager.RaceStarted) Ghost.Follow(RaceManager.RaceTime);
    }

    private void OnRaceEnded()
    {
        if (Ended || RaceManager.RaceData is not { } race) return;
        Ended = true;
        _recording = false;
        if (Ghost != null) Ghost.SceneObject.SetActive(false);
        var now = DateTime.UtcNow;
        Result = RaceResults.From(race, RaceOptions.Difficulty, RaceManager.RaceTime, now);
        ResultPath = RaceResults.Write(Result, resultsFolder, now);
        if (ResultPath != null) Log.Info($"Race results saved to {ResultPath}");
        if (_player < 0 || race.boats[_player].Boat is not { } player) return;
        var records = RaceRecords.Load(recordsFolder);
        bool newBest = RaceRecords.Update(records, Result);
        RaceRecords.Save(records, recordsFolder);
        if (newBest) SaveGhost(race, player);
    }

    private void SaveGhost(RaceManager.Race race, Boat player)
    {
        var splits = player.SplitTimes;
        int best = 0;
        for (int lap = 1; lap <= LapTimes.Completed(splits); lap++)
            if (best == 0 || LapTimes.Lap(splits, lap) < LapTimes.Lap(splits, best)) best = lap;
        if (best == 0 || Replay?.Lap(_player, splits[best - 1], splits[best]) is not { } ghost) return;
        ghost.level = RaceResults.LevelName(race.level);
        ghost.direction = Direction(race);
        ghost.hull = player.hullName;
        if (RaceRecords.SaveGhost(ghost, recordsFolder)) Log.Info($"New best lap {Kelvaro.UI.RaceUI.FormatRaceTime(ghost.lapTime)}: kept as the ghost of {ghost.level} {ghost.direction} {ghost.hull}.");
    }
}
