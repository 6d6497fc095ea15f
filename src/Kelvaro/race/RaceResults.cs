using System.Globalization;
using System.Text.Json;
using Corvane;

namespace Kelvaro;

/// <summary>One boat's line in a results file.</summary>
public sealed class BoatResult
{
    /// <summary>The boat's name.</summary>
    public string name = "";
    /// <summary>Name of its hull.</summary>
    public string hull = "";
    /// <summary>Primary colour, red, green, blue, alpha.</summary>
    public float[] primaryColor = [];
    /// <summary>Trim colour, red, green, blue, alpha.</summary>
    public float[] trimColor = [];
    /// <summary>Finishing place, 1 = winner.</summary>
    public int place;
    /// <summary>Crossed the line after every lap (false for a boat that retired or ran out of time: DNF).</summary>
    public bool finished;
    /// <summary>Race time at the finish (or when the race ended, for a boat that did not finish), seconds.</summary>
    public float totalTime;
    /// <summary>Every completed lap's time, seconds, in order.</summary>
    public float[] lapTimes = [];
    /// <summary>The shortest of <see cref="lapTimes"/>, 0 when no lap was completed.</summary>
    public float bestLap;
    /// <summary>Driven by the player.</summary>
    public bool player;
}

/// <summary>What a results file holds: one finished race.</summary>
public sealed class RaceResult
{
    /// <summary>Level name.</summary>
    public string level = "";
    /// <summary>"Forward" or "Reversed".</summary>
    public string direction = "";
    /// <summary>Laps raced.</summary>
    public int laps;
    /// <summary>Difficulty of the computer boats.</summary>
    public string difficulty = "";
    /// <summary>When the race ended, UTC, round-trip format.</summary>
    public string date = "";
    /// <summary>The boats in finishing order.</summary>
    public List<BoatResult> boats = [];
}

/// <summary>Builds results from a race and writes them as JSON files in the data folder's "races" folder.</summary>
public static class RaceResults
{
    /// <summary>JSON options of every race file: public fields by name, indented.</summary>
    public static readonly JsonSerializerOptions Json = new() { IncludeFields = true, WriteIndented = true };

    /// <summary>Folder of the results files.</summary>
    public static string Folder => Path.Combine(Application.PersistentDataPath, "races");

    /// <summary>The level's short name from its scene path ("scenes/_levels/level_Island" gives "Island").</summary>
    public static string LevelName(string? path)
    {
        if (string.IsNullOrEmpty(path)) return "";
        string file = path[(path.LastIndexOf('/') + 1)..];
        return file.StartsWith("level_", StringComparison.Ordinal) ? file["level_".Length..] : file;
    }

    /// <summary>The results of <paramref name="race"/> as they stand, boats in place order (boats not created are left out).</summary>
    public static RaceResult From(RaceManager.Race race, RaceDifficulty difficulty, float raceTime, DateTime when)
    {
        var result = new RaceResult
        {
            level = LevelName(race.level),
            direction = race.reversed ? "Reversed" : "Forward",
            laps = race.laps,
            difficulty = difficulty.ToString(),
            date = when.ToUniversalTime().ToString("o", CultureInfo.InvariantCulture),
        };
        foreach (var entry in race.boats)
        {
            if (entry.Boat is not { } boat) continue;
            var laps = LapTimes.All(boat.SplitTimes);
            float best = 0f;
            foreach (var l in laps) best = best == 0f || l < best ? l : best;
            result.boats.Add(new BoatResult
            {
                name = entry.boatName ?? "",
                hull = boat.hullName,
                primaryColor = Rgba(entry.livery.primaryColor),
                trimColor = Rgba(entry.livery.trimColor),
                place = boat.Place,
                finished = boat.MatchComplete && !boat.DidNotFinish,
                totalTime = boat.MatchComplete && !boat.DidNotFinish && boat.SplitTimes.Count > 0 ? boat.SplitTimes[^1] : raceTime,
                lapTimes = laps,
                bestLap = best,
                player = entry.human,
            });
        }
        result.boats.Sort((a, b) => a.place.CompareTo(b.place));
        return result;
    }

    private static float[] Rgba(Color c) => [c.R, c.G, c.B, c.A];

    /// <summary>
    /// Writes <paramref name="result"/> to a new file in <paramref name="folder"/> named after its
    /// date; an existing file is never replaced (a number is added instead). Returns the path, or
    /// null when it could not be written (logged).
    /// </summary>
    public static string? Write(RaceResult result, string folder, DateTime when)
    {
        string stamp = when.ToUniversalTime().ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        try
        {
            Directory.CreateDirectory(folder);
            string tmp = Path.Combine(folder, $".race-{stamp}.{Environment.ProcessId}.tmp");
            File.WriteAllText(tmp, JsonSerializer.Serialize(result, Json));
            for (int n = 1; n < 1000; n++)
            {
                string path = Path.Combine(folder, n == 1 ? $"race-{stamp}.json" : $"race-{stamp}-{n}.json");
                if (File.Exists(path)) continue;
                try { File.Move(tmp, path, overwrite: false); return path; }
                catch (IOException) when (File.Exists(path)) { } // taken meanwhile: try the next name
            }
            File.Delete(tmp);
            Log.Error($"No free results file name in {folder} for {stamp}; the race results were not saved.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"The race results could not be saved in {folder}: {e.Message}");
        }
        return null;
    }
}
