using System.Collections;
using System.Numerics;
using Corvane;
using Corvane.Assets;
using Corvane.Scenes;
using Corvane.Timeline;
using Kelvaro.UI;

namespace Kelvaro;

// A running race: ranking after each frame, finishes, retirements, the finish window, off-course boats, the end.
public sealed partial class RaceManager
{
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
        raceEnded?.Invoke();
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
}
