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
        // The unfinished boats' progress, each read once, then sorted least advanced first; equal
        // progress keeps the entry order (the later entry ends up with the better place).
        if (_rank.Length < entries.Count) _rank = new RankKey[entries.Count];
        int remaining = 0;
        for (int k = 0; k < entries.Count; k++)
        {
            if (entries[k].Boat is not { } boat || !boat.IsAlive || boat.MatchComplete) continue; // never created: takes no part
            _rank[remaining++] = new RankKey(boat.LapCount + boat.LapPercentage, k);
        }
        if (remaining == 0)
        {
            EndRace();
            return;
        }
        CheckOffCourse(entries);

        var order = _rank.AsSpan(0, remaining);
        order.Sort();
        // The unfinished boats come after every finished one and before those that did not finish,
        // so no place is held twice.
        int place = Finishers() + remaining;
        foreach (var r in order) entries[r.Entry].Boat!.Place = place--;
        RaceTime += Time.DeltaTime;
    }

    // A boat's progress (laps and lap fraction) for the ranking, with its entry to keep ties in entry order.
    private readonly record struct RankKey(float Progress, int Entry) : IComparable<RankKey>
    {
        public int CompareTo(RankKey other)
        {
            int c = Progress.CompareTo(other.Progress);
            return c != 0 ? c : Entry.CompareTo(other.Entry);
        }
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
            if (_lineSegment.Length < entries.Count) Array.Resize(ref _lineSegment, entries.Count);
            if (IsNearLine(track.WPs, boat.Transform.Position, OffCourseDistance, ref _lineSegment[k])) { _offCourse[k] = 0f; continue; }
            float t = _offCourse.GetValueOrDefault(k) + dt;
            if (t < OffCourseSeconds) { _offCourse[k] = t; continue; }
            _offCourse[k] = 0f;
            Log.Warning($"Boat {boat.Name} was far outside the course; putting it back on the racing line.");
            boat.ResetPosition();
        }
    }

    // Segments on each side of a boat's last nearest segment that the off-course check looks at first.
    private const int NearSegments = 2;

    // True when `point` is within `distance` (horizontally) of the closed racing line `wps`. The search
    // looks around `segment` (the boat's nearest segment last time) and along the whole line only when
    // nothing near is close enough (a boat put back, or really off the course), so the answer is the
    // full search's; `segment` becomes the nearest segment found.
    internal static bool IsNearLine(List<WaypointGroup.Waypoint> wps, Vector3 point, float distance, ref int segment)
    {
        int n = wps.Count;
        var flat = point with { Y = 0f };
        int from = (segment % n + n) % n;
        float best = float.PositiveInfinity;
        int bestAt = from;
        for (int o = -NearSegments; o <= NearSegments; o++)
        {
            int i = ((from + o) % n + n) % n;
            float d = SegmentDistanceSquared(wps, i, flat);
            if (d < best) { best = d; bestAt = i; }
        }
        if (best > distance * distance) best = NearestSegment(wps, flat, out bestAt);
        segment = bestAt;
        return best <= distance * distance;
    }

    // Horizontal distance from `point` to the nearest segment of the closed racing line (the full search).
    internal static float DistanceFromLine(List<WaypointGroup.Waypoint> wps, Vector3 point) =>
        MathF.Sqrt(NearestSegment(wps, point with { Y = 0f }, out _));

    private static float NearestSegment(List<WaypointGroup.Waypoint> wps, Vector3 flat, out int segment)
    {
        float best = float.PositiveInfinity;
        segment = 0;
        for (int i = 0; i < wps.Count; i++)
        {
            float d = SegmentDistanceSquared(wps, i, flat);
            if (d < best) { best = d; segment = i; }
        }
        return best;
    }

    private static float SegmentDistanceSquared(List<WaypointGroup.Waypoint> wps, int i, Vector3 flat)
    {
        var a = wps[i].point with { Y = 0f };
        var b = wps[(i + 1) % wps.Count].point with { Y = 0f };
        return Vector3.DistanceSquared(flat, WaypointGroup.FindNearestPointOnLine(a, b, flat));
    }
}
