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
public sealed partial class RaceManager : Component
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
    /// <summary>Raised once when every boat has finished, before the race is cleared (results, records, replay).</summary>
    public static event Action? raceEnded;

    private static readonly Action<Scene, LoadMode> SetupHandler = Setup;
    // Set when a race is cleared, until a new one is configured: the leftover record is no set-up race.
    private static bool _cleared;
    // A race level is loading: a second start must not load it again.
    private static bool _loading;
    // Ranking scratch, grown with the entries: the unfinished boats sorted by progress.
    private static RankKey[] _rank = [];
    // Per entry: the racing line's segment nearest the boat at the last off-course check (where the next one looks first).
    private static int[] _lineSegment = [];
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

    private static void Reset()
    {
        // Leaving a race paused must not leave the game frozen: the loader's clean-up runs on game time.
        Time.TimeScale = 1f;
        _loading = false;
        RaceStarted = false;
        RaceData?.boats.Clear();
        RaceTime = 0f;
        _finishDeadline = float.PositiveInfinity;
        _offCourse.Clear();
        _lineSegment = [];
        _rank = [];
        raceStarted = null;
        raceEnded = null;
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
