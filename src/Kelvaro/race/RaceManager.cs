using System.Collections;
using System.Numerics;
using Corvane;
using Corvane.Assets;
using Corvane.Scenes;
using Corvane.Timeline;
using Kelvaro.UI;

namespace Kelvaro;

/// <summary>
/// Runs a race from configuration to unloading. The race state is static so that the record set up
/// in the menu survives the load of the race scene; the component in each scene publishes itself as
/// <see cref="Instance"/> and carries that scene's boat templates, display templates and demo race.
/// </summary>
public sealed class RaceManager : Component
{
    static RaceManager() => RunState.Join(ResetRun);

    /// <summary>Who takes part in a race.</summary>
    public enum GameType
    {
        /// <summary>One human against computer boats.</summary>
        Singleplayer = 0,
        /// <summary>Several humans on one device (not implemented).</summary>
        LocalMultiplayer = 1,
        /// <summary>Humans over a network (not implemented).</summary>
        Multiplayer = 2,
        /// <summary>Computer boats only, watched through the replay camera.</summary>
        Spectator = 3,
        /// <summary>Benchmark runs (not implemented as races).</summary>
        Benchmark = 4,
    }

    /// <summary>Kind of race; only <see cref="Race"/> has laps.</summary>
    public enum RaceType
    {
        /// <summary>Laps of the circuit.</summary>
        Race = 0,
        /// <summary>From start to finish once.</summary>
        PointToPoint = 1,
        /// <summary>Against the clock.</summary>
        TimeTrial = 2,
    }

    /// <summary>The race record, shared by reference.</summary>
    public sealed class Race
    {
        /// <summary>Who takes part.</summary>
        public GameType game = GameType.Singleplayer;
        /// <summary>Kind of race.</summary>
        public RaceType type = RaceType.Race;
        /// <summary>Number of boats; equals the number of entries.</summary>
        public int boatCount = 4;
        /// <summary>Path of the race scene.</summary>
        public string? level;
        /// <summary>Laps to race.</summary>
        public int laps = 3;
        /// <summary>Race against the track's authored direction.</summary>
        public bool reversed;
        /// <summary>One entry per boat in grid order: entry i starts in slot i and is player i + 1.</summary>
        public List<BoatData> boats = [];
    }

    /// <summary>The scene's own race, used when no race was configured.</summary>
    public Race demoRaceData = new();
    private static readonly Dictionary<int, float> _boatTimes = [];
    /// <summary>The boat templates (hulls) that entries can use.</summary>
    public AssetReference[] boats = [];
    /// <summary>Head-up display template for devices without multi-touch.</summary>
    public AssetReference raceUiPrefab;
    /// <summary>Head-up display template with touch controls.</summary>
    public AssetReference raceUiTouchPrefab;
    /// <summary>Seconds a player still racing has to finish once every computer boat is home; then the player does not finish.</summary>
    public float finishWindow = 30f;

    /// <summary>Distance from the racing line (metres, across the water) beyond which a boat is off the course.</summary>
    public const float OffCourseDistance = 50f;
    /// <summary>Seconds a boat may stay off the course before it is put back on the racing line.</summary>
    public const float OffCourseSeconds = 5f;

    /// <summary>The manager of the loaded scene.</summary>
    public static RaceManager? Instance { get; private set; }
    /// <summary>The race is running (after the start sequence, until it ends).</summary>
    public static bool RaceStarted;
    /// <summary>The race being configured or run; null until first configured.</summary>
    public static Race? RaceData;
    /// <summary>Seconds since the race started (scaled frame time).</summary>
    public static float RaceTime;
    /// <summary>Raised with true when the race starts.</summary>
    public static event Action<bool>? raceStarted;

    private static readonly Action<Scene, LoadMode> SetupHandler = Setup;
    // Set when a race is cleared, until a new one is configured: the leftover record is no set-up race.
    private static bool _cleared;
    // A race level is loading: a second start must not load it again.
    private static bool _loading;
    // Ranking scratch, grown once: entry indices sorted by progress.
    private static readonly List<int> _order = [];
    // Race time at which the players still racing do not finish; +infinity until every computer boat is home.
    private static float _finishDeadline = float.PositiveInfinity;
    // Per entry: seconds spent off the course so far.
    private static readonly Dictionary<int, float> _offCourse = [];

    /// <summary>Seconds left for the players still racing to finish, or −1 while no such countdown runs.</summary>
    public static float FinishTimeLeft =>
        RaceStarted && !float.IsPositiveInfinity(_finishDeadline) ? MathF.Max(0f, _finishDeadline - RaceTime) : -1f;

    /// <summary>Seconds until entry <paramref name="player"/> is put back on the racing line, or −1 while it is on the course.</summary>
    public static float OffCourseTimeLeft(int player) =>
        RaceStarted && _offCourse.TryGetValue(player, out float t) && t > 0f ? MathF.Max(0f, OffCourseSeconds - t) : -1f;

    /// <inheritdoc />
    protected override void OnCreated()
    {
        Log.DebugInfo("RaceManager Loaded");
        Instance = this;
    }

    /// <inheritdoc />
    protected override void OnDestroyed()
    {
        if (Instance == this) Instance = null;
    }

    /// <summary>Starts a new race record for <paramref name="gameType"/>: four boats, three laps, entries by game type.</summary>
    public static void SetGameType(GameType gameType)
    {
        RaceData = new Race { game = gameType, type = RaceType.Race, boatCount = 4, laps = 3 };
        _cleared = false;
        Log.Info($"Game type set to:{gameType}");
        switch (gameType)
        {
            case GameType.Singleplayer:
                RaceData.boats.Add(new BoatData { human = true });
                GenerateRandomBoats(RaceData.boatCount - 1, true);
                break;
            case GameType.Spectator:
                GenerateRandomBoats(RaceData.boatCount, true);
                break;
            case GameType.LocalMultiplayer:
            case GameType.Multiplayer:
            case GameType.Benchmark:
                Log.Error("Not Implemented");
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(gameType), gameType, "Unknown game type.");
        }
    }

    private static void GenerateRandomBoats(int count, bool ai)
    {
        var hulls = Instance?.boats ?? [];
        // Names are drawn without repeats: no two computer boats share one.
        var names = new List<string>(ConstantData.AiNames);
        foreach (var taken in RaceData!.boats) names.Remove(taken.boatName);
        for (int i = 0; i < count; i++)
        {
            SharedRandom.InitState(i + ConstantData.SeedNow());
            if (names.Count == 0) names.AddRange(ConstantData.AiNames);
            int pick = SharedRandom.Range(0, names.Count);
            var entry = new BoatData { boatName = names[pick] };
            names.RemoveAt(pick);
            var primary = ConstantData.GetRandomPaletteColor();
            var trim = ConstantData.GetRandomPaletteColor();
            entry.livery = new BoatLivery(primary, trim);
            if (hulls.Length > 0) entry.boatPrefab = hulls[SharedRandom.Range(0, hulls.Length)];
            else Log.Error("The race manager has no boat templates; the computer entry has no hull.");
            if (ai) entry.human = false;
            RaceData!.boats.Add(entry);
        }
    }

    /// <summary>Sets the race scene to level <paramref name="levelIndex"/> of the level table.</summary>
    public static void SetLevel(int levelIndex)
    {
        if (RaceData == null) { Log.Error("No race is configured; the level was not set."); return; }
        RaceData.level = ConstantData.GetLevelName(levelIndex);
        Log.Info($"Level set to:{levelIndex} with path:{RaceData.level}");
    }

    /// <summary>Gives entry <paramref name="player"/> (zero-based) the hull template <paramref name="hull"/>.</summary>
    public static void SetHull(int player, int hull)
    {
        var hulls = Instance?.boats;
        if (RaceData == null || (uint)player >= (uint)RaceData.boats.Count || hulls == null || (uint)hull >= (uint)hulls.Length)
        {
            Log.Error($"Hull {hull} for entry {player} does not exist; nothing changed.");
            return;
        }
        RaceData.boats[player].boatPrefab = hulls[hull];
    }

    /// <summary>Laps to race, or −1 when there is no race record or it is not a lap race.</summary>
    public static int GetLapCount() => RaceData == null || RaceData.type != RaceType.Race ? -1 : RaceData.laps;

    /// <summary>Loads the configured level and sets the race up once it is loaded; refused while a load is already under way.</summary>
    public static void LoadGame()
    {
        if (RaceData?.level is not { Length: > 0 } level) { Log.Error("No race level is configured; nothing was loaded."); return; }
        if (_loading) { Log.Warning("The race is already loading; the second start was ignored."); return; }
        if (SceneManager.GetBuildIndex(level) < 0) { AppSettings.LoadScene(level, LoadMode.Single); return; } // logs why
        _loading = true;
        AppSettings.LoadScene(level, LoadMode.Single);
        SceneManager.SceneLoaded -= SetupHandler;
        SceneManager.SceneLoaded += SetupHandler;
    }

    /// <summary>The scene-loaded handler: starts <see cref="SetupRace"/> on the new scene's manager.</summary>
    public static void Setup(Scene scene, LoadMode mode)
    {
        _loading = false;
        if (Instance == null || !Instance.IsAlive)
        {
            Log.Error($"Scene '{scene.Path}' has no race manager; the race was not set up.");
            return;
        }
        Instance.StartRoutine(SetupRace());
    }

    /// <summary>The set-up routine: track, boats, display, camera, then the start sequence.</summary>
    public static IEnumerator SetupRace()
    {
        // A record emptied by the last unload is not a race set up in the menu: a demo scene runs its own.
        if (RaceData == null || (_cleared && RaceData.boats.Count == 0))
        {
            if (Instance == null) { Log.Error("No race is configured and the scene has no race manager."); yield break; }
            RaceData = Instance.demoRaceData;
            _cleared = false;
        }
        while (WaypointGroup.Instance == null) yield return null;
        WaypointGroup.Instance.Setup(RaceData.reversed);
        yield return CreateBoats();
        var manager = Instance;
        if (manager == null) yield break;
        switch (RaceData.game)
        {
            case GameType.Singleplayer:
                yield return CreatePlayerUi(0);
                SetupCamera(0, false);
                manager.StartRoutine(BeginRace());
                break;
            case GameType.Spectator:
                if (ReplayCamera.Instance != null) ReplayCamera.Instance.EnableSpectatorMode();
                else Log.Error("The scene has no replay camera; the spectator race runs unseen.");
                manager.StartRoutine(BeginRace());
                break;
            case GameType.LocalMultiplayer:
            case GameType.Multiplayer:
            case GameType.Benchmark:
                manager.StartRoutine(BeginRace());
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(RaceData.game), RaceData.game, "Unknown game type.");
        }
    }

    private static IEnumerator CreateBoats()
    {
        var race = RaceData!;
        var track = WaypointGroup.Instance!;
        int slots = track.StartingPositions.Length;
        if (race.boats.Count > slots)
        {
            Log.Error($"The race has {race.boats.Count} entries but the track has {slots} grid slots; entries {slots + 1} to {race.boats.Count} are left out.");
            race.boats.RemoveRange(slots, race.boats.Count - slots);
        }
        if (race.boatCount != race.boats.Count)
        {
            Log.Warning($"The race record counts {race.boatCount} boats but has {race.boats.Count} entries; using {race.boats.Count}.");
            race.boatCount = race.boats.Count;
        }
        for (int i = 0; i < race.boats.Count; i++)
        {
            var entry = race.boats[i];
            var slot = track.StartingPositions[i];
            var position = Maths.GetPosition(slot);
            var heading = Maths.LookRotation(Maths.GetColumn(slot, 2).AsVector3(), Vector3.UnitY);
            if (!entry.boatPrefab.IsSet) { Log.Error($"Race entry {i} ('{entry.boatName}') has no boat template; it was not created."); continue; }
            var op = AssetLoader.InstantiateAsync(entry.boatPrefab, position, heading);
            yield return op;
            if (op.Result is not { } obj) { Log.Error($"Race entry {i} ('{entry.boatName}'): {op.Error}"); continue; }
            obj.Name = entry.boatName;
            var boat = obj.GetComponent<Boat>();
            if (boat == null) { Log.Error($"Boat template '{entry.boatPrefab}' has no Boat component; entry {i} does not race."); continue; }
            entry.BoatObject = obj;
            entry.Boat = boat;
            boat.Setup(i + 1, entry.human, entry.livery);
            _boatTimes[i] = 0f;
            _offCourse[i] = 0f;
        }
    }

    private static IEnumerator CreatePlayerUi(int player)
    {
        var manager = Instance;
        if (manager == null) yield break;
        var prefab = TouchLayout ? manager.raceUiTouchPrefab : manager.raceUiPrefab;
        if (!prefab.IsSet) { Log.Error("The race manager has no head-up display template; the race runs without one."); yield break; }
        var op = AssetLoader.InstantiateAsync(prefab);
        yield return op;
        if (op.Result?.GetComponent<RaceUI>() is not { } ui) yield break;
        if (RaceData!.boats.Count > player && RaceData.boats[player].Boat is { } boat) boat.RaceUi = ui;
        ui.Setup(player);
    }

    // Touch controls belong to phones and tablets; the desktop build has no multi-touch screen.
    private static bool TouchLayout => false;

    /// <summary>Shows (or, with <paramref name="remove"/>, hides) player <paramref name="player"/>'s boat camera layer on the main camera.</summary>
    public static void SetupCamera(int player, bool remove)
    {
        var camera = AppSettings.MainCamera;
        if (camera == null) { Log.Error("There is no main camera; the boat camera was not switched."); return; }
        int layer = Layers.NameToLayer("Player" + (player + 1));
        if (layer < 0) { Log.Error($"There is no layer named \"Player{player + 1}\"."); return; }
        int mask = camera.CullingMask;
        mask = remove ? mask & ~(1 << layer) : mask | (1 << layer);
        camera.CullingMask = mask;
    }

    private static IEnumerator BeginRace()
    {
        var intro = SceneObject.FindWithTag("introCameras");
        var timeline = intro?.GetComponent<TimelinePlayer>();
        if (timeline == null)
        {
            yield return new WaitSeconds(3f);
        }
        else
        {
            while (timeline.IsAlive && timeline.IsPlaying) yield return null;
            intro!.SetActive(false);
            yield return new WaitSeconds(3f);
        }
        RaceStarted = true;
        raceStarted?.Invoke(true);
        SceneManager.SceneLoaded -= SetupHandler;
    }

    /// <inheritdoc />
    protected override void OnAfterFrame()
    {
        if (!RaceStarted || this != Instance || RaceData == null) return;
        var entries = RaceData.boats;
        CheckFinishWindow(entries);
        int remaining = 0;
        for (int k = 0; k < entries.Count; k++)
        {
            var boat = entries[k].Boat;
            if (boat == null || !boat.IsAlive) continue; // never created: takes no part
            if (boat.MatchComplete) _boatTimes[k] = float.PositiveInfinity;
            else { _boatTimes[k] = boat.LapCount + boat.LapPercentage; remaining++; }
        }
        if (remaining == 0)
        {
            EndRace();
            return;
        }
        CheckOffCourse(entries);

        // Stable insertion sort of the unfinished boats by progress, least advanced first.
        _order.Clear();
        for (int k = 0; k < entries.Count; k++)
        {
            if (entries[k].Boat is not { } b || !b.IsAlive || b.MatchComplete) continue;
            float t = _boatTimes[k];
            int at = _order.Count;
            while (at > 0 && _boatTimes[_order[at - 1]] > t) at--;
            _order.Insert(at, k);
        }
        // The unfinished boats come after every finished one and before those that did not finish,
        // so no place is held twice.
        int place = Finishers() + _order.Count;
        for (int i = 0; i < _order.Count; i++) entries[_order[i]].Boat!.Place = place--;
        RaceTime += Time.DeltaTime;
    }

    /// <summary>Called by a boat when it finishes: the human's end of a single-player race swaps to the results and the replay camera.</summary>
    public static void BoatFinished(int player)
    {
        if (RaceData == null) return;
        switch (RaceData.game)
        {
            case GameType.Singleplayer:
                if (player != 0) return;
                if (RaceData.boats.Count > 0 && RaceData.boats[0].Boat?.RaceUi is { } ui) ui.MatchEnd();
                ReplayCamera.Instance?.EnableSpectatorMode();
                break;
            case GameType.LocalMultiplayer:
            case GameType.Multiplayer:
            case GameType.Spectator:
            case GameType.Benchmark:
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(RaceData.game), RaceData.game, "Unknown game type.");
        }
    }

    private static void EndRace()
    {
        RaceStarted = false;
        switch (RaceData!.game)
        {
            case GameType.Singleplayer:
                SetupCamera(0, true);
                break;
            case GameType.Spectator:
                UnloadRace();
                break;
            case GameType.LocalMultiplayer:
            case GameType.Multiplayer:
            case GameType.Benchmark:
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(RaceData.game), RaceData.game, "Unknown game type.");
        }
    }

    /// <summary>Clears the race (the record keeps its settings, not its entries) and loads the menu, build scene 0.</summary>
    public static void UnloadRace()
    {
        Log.Warning("Unloading Race");
        // Display instances die with the race scene; the template itself holds nothing to release.
        Reset();
        AppSettings.LoadScene(0, LoadMode.Single);
    }

    /// <summary>The place of a boat finishing now: one after every boat of the race that has finished already.</summary>
    public static int FinishPlace() => Finishers() + 1;

    // Boats over the finish line (not those whose race ended without a finish).
    private static int Finishers()
    {
        int finished = 0;
        if (RaceData != null)
            foreach (var e in RaceData.boats)
                if (e.Boat is { IsAlive: true, MatchComplete: true, DidNotFinish: false }) finished++;
        return finished;
    }

    /// <summary>Ends entry <paramref name="player"/>'s race at once without a finish (DNF); the other boats race on.</summary>
    public static void Retire(int player)
    {
        if (!RaceStarted || RaceData == null || (uint)player >= (uint)RaceData.boats.Count
            || RaceData.boats[player].Boat is not { IsAlive: true, MatchComplete: false })
        {
            Log.Warning($"Entry {player} is not racing; there is nothing to retire from.");
            return;
        }
        DoNotFinish(player);
    }

    // Every computer boat home while a player still races: the player gets the finish window, then does not finish.
    private static void CheckFinishWindow(List<BoatData> entries)
    {
        int computers = 0, computersRacing = 0, playersRacing = 0;
        for (int k = 0; k < entries.Count; k++)
        {
            if (entries[k].Boat is not { IsAlive: true } boat) continue;
            if (entries[k].human) { if (!boat.MatchComplete) playersRacing++; }
            else { computers++; if (!boat.MatchComplete) computersRacing++; }
        }
        if (playersRacing == 0 || computers == 0 || computersRacing > 0) return;
        if (float.IsPositiveInfinity(_finishDeadline))
        {
            float window = Instance?.finishWindow ?? 30f;
            _finishDeadline = RaceTime + window;
            Log.Info($"Every computer boat has finished: {window:0} seconds left to finish.");
            return;
        }
        if (RaceTime < _finishDeadline) return;
        for (int k = 0; k < entries.Count; k++)
            if (entries[k].human && entries[k].Boat is { IsAlive: true, MatchComplete: false }) DoNotFinish(k);
    }

    // Ends entry k's race without a finish: the last place not yet taken by another such boat, the log line
    // beside the finish lines, and the same end as a finish (the results for the player).
    private static void DoNotFinish(int k)
    {
        var entries = RaceData!.boats;
        var boat = entries[k].Boat!;
        int dnf = 0, live = 0;
        foreach (var e in entries)
        {
            if (e.Boat is not { IsAlive: true } b) continue;
            live++;
            if (b.DidNotFinish) dnf++;
        }
        boat.Place = live - dnf;
        boat.DidNotFinish = true;
        Log.Info("Boat " + boat.Name + " did not finish (DNF)");
        BoatFinished(k);
        boat.MatchComplete = true;
    }

    // A boat far from the racing line is warned on its display and, after a few seconds, put back on the line.
    private static void CheckOffCourse(List<BoatData> entries)
    {
        var track = WaypointGroup.Instance;
        if (track == null || track.WPs.Count < 2) return;
        float dt = Time.DeltaTime;
        for (int k = 0; k < entries.Count; k++)
        {
            if (entries[k].Boat is not { IsAlive: true, MatchComplete: false } boat) continue;
            if (DistanceFromLine(track, boat.Transform.Position) <= OffCourseDistance) { _offCourse[k] = 0f; continue; }
            float t = _offCourse.GetValueOrDefault(k) + dt;
            if (t < OffCourseSeconds) { _offCourse[k] = t; continue; }
            _offCourse[k] = 0f;
            Log.Warning($"Boat {boat.Name} was far outside the course; putting it back on the racing line.");
            boat.ResetPosition();
        }
    }

    // Horizontal distance from `point` to the nearest segment of the closed racing line.
    private static float DistanceFromLine(WaypointGroup track, Vector3 point)
    {
        var wps = track.WPs;
        var flat = point with { Y = 0f };
        float best = float.PositiveInfinity;
        for (int i = 0; i < wps.Count; i++)
        {
            var a = wps[i].point with { Y = 0f };
            var b = wps[(i + 1) % wps.Count].point with { Y = 0f };
            float d = Vector3.DistanceSquared(flat, WaypointGroup.FindNearestPointOnLine(a, b, flat));
            if (d < best) best = d;
        }
        return MathF.Sqrt(best);
    }

    private static void Reset()
    {
        // Leaving a race paused must not leave the game frozen: the loader's clean-up runs on game time.
        Time.TimeScale = 1f;
        _loading = false;
        RaceStarted = false;
        RaceData?.boats.Clear();
        RaceTime = 0f;
        _boatTimes.Clear();
        _finishDeadline = float.PositiveInfinity;
        _offCourse.Clear();
        raceStarted = null;
        _cleared = true;
    }

    // Every race static (the record too) as at program start.
    private static void ResetRun()
    {
        Reset();
        RaceData = null;
        Instance = null;
        _cleared = false;
        SceneManager.SceneLoaded -= SetupHandler;
    }
}
