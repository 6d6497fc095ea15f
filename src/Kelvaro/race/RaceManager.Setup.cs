/*
 * Carries a loaded race scene from the race record to the moment the boats may move. SetupRace is
 * a routine that runs its stages in a fixed order: the track first, because the grid slots come
 * from it, then the boats, then the display, which is attached to a boat. CreateBoats writes each
 * live boat into its entry of the shared RaceData, where ranking and finishing look for it.
 * BeginRace runs as a separate routine on the scene's manager and sets RaceStarted last, which
 * opens the way for ranking and player input. SetupCamera is also called at the end of a
 * single-player race, to hide the layer again.
 */
using System.Collections;
using System.Numerics;
using Corvane;
using Corvane.Assets;
using Corvane.Scenes;
using Corvane.Timeline;
using Kelvaro.UI;

namespace Kelvaro;

// Setting a loaded race up: the track, the boats on the grid, the displays, the start sequence.
public sealed partial class RaceManager
{
    /// <summary>The set-up routine: track, boats, display, camera, then the start sequence.</summary>
    public static IEnumerator SetupRace()
    {
        // A record emptied by the last unload is not a race set up in the menu: a demo scene runs its own.
        if (RaceData == null || (_cleared && RaceData.boats.Count == 0))
        {
            // The demo record is taken by reference, so trimming or filling its entries below
            // changes the component's own demoRaceData.
            if (Instance == null) { Log.Error("No race is configured and the scene has no race manager."); yield break; }
            RaceData = Instance.demoRaceData;
            _cleared = false;
        }
        while (WaypointGroup.Instance == null) yield return null;
        WaypointGroup.Instance.Setup(RaceData.reversed);
        yield return CreateBoats();
        // Read again after the waits, since the scene and its manager may have gone while boats
        // were loading.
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
            // With 6 entries and 4 slots this removes 2 entries from index 4 on, keeping 0 to 3;
            // the log counts from 1 and says 5 to 6.
            race.boats.RemoveRange(slots, race.boats.Count - slots);
        }
        if (race.boatCount != race.boats.Count)
        {
            Log.Warning($"The race record counts {race.boatCount} boats but has {race.boats.Count} entries; using {race.boats.Count}.");
            race.boatCount = race.boats.Count;
        }
        // The ranking's and the off-course check's room for every entry, made before the start.
        if (_rank.Length < race.boats.Count) _rank = new RankKey[race.boats.Count];
        // Zeros are a valid start: IsNearLine searches the whole line when nothing around the
        // remembered segment is close enough.
        if (_lineSegment.Length < race.boats.Count) _lineSegment = new int[race.boats.Count];
        // Boats load one after another. An entry that fails is skipped but stays in the list
        // without a Boat, so later entries keep their slot and player number, and the ranking
        // passes over it.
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
        // Without a display the routine just ends, and SetupRace goes on to the camera and the
        // start.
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
        // Only this layer's bit changes: for layer 8 the bit is 256, set by the OR and cleared by
        // the AND with its complement. Repeating a call changes nothing.
        mask = remove ? mask & ~(1 << layer) : mask | (1 << layer);
        camera.CullingMask = mask;
    }

    // The wait before the start, made once: the start sequence runs in play.
    private static readonly WaitSeconds StartDelay = new(3f);

    /// <summary>
    /// The intro is optional: without a tagged object or a timeline on it, only the delay is
    /// waited. A timeline destroyed while playing also ends the wait.
    /// </summary>
    private static IEnumerator BeginRace()
    {
        var intro = SceneObject.FindWithTag("introCameras");
        var timeline = intro?.GetComponent<TimelinePlayer>();
        if (timeline == null)
        {
            yield return StartDelay;
        }
        else
        {
            while (timeline.IsAlive && timeline.IsPlaying) yield return null;
            intro!.SetActive(false);
            yield return StartDelay;
        }
        // Set before the event, so that subscribers already see the race as running.
        RaceStarted = true;
        raceStarted?.Invoke(true);
        // The handler serves one race load; left subscribed, it would also run for the next scene,
        // such as the menu. LoadGame adds it again.
        SceneManager.SceneLoaded -= SetupHandler;
    }
}
