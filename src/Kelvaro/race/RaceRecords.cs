using System.Globalization;
using System.Text.Json;
using Corvane;

namespace Kelvaro;

/// <summary>The fastest race over one number of laps.</summary>
public sealed class TotalBest
{
    /// <summary>Laps of the race.</summary>
    public int laps;
    /// <summary>Race time, seconds.</summary>
    public float time;
    /// <summary>When it was set, UTC.</summary>
    public string date = "";
}

/// <summary>The player's bests on one level, direction and hull.</summary>
public sealed class PersonalBest
{
    /// <summary>Level name.</summary>
    public string level = "";
    /// <summary>"Forward" or "Reversed".</summary>
    public string direction = "";
    /// <summary>Hull name.</summary>
    public string hull = "";
    /// <summary>Best lap, seconds (0: none yet).</summary>
    public float bestLap;
    /// <summary>When the best lap was set, UTC.</summary>
    public string bestLapDate = "";
    /// <summary>Finished races counted.</summary>
    public int races;
    /// <summary>The fastest finished race for each number of laps.</summary>
    public List<TotalBest> bestTotals = [];
}

/// <summary>The records file: every personal best.</summary>
public sealed class RecordsFile
{
    /// <summary>One entry per level, direction and hull raced.</summary>
    public List<PersonalBest> bests = [];
}

/// <summary>A stored lap of the player's boat, sampled at a fixed step, for the ghost.</summary>
public sealed class GhostLap
{
    /// <summary>Level name.</summary>
    public string level = "";
    /// <summary>"Forward" or "Reversed".</summary>
    public string direction = "";
    /// <summary>Hull name.</summary>
    public string hull = "";
    /// <summary>The lap's time, seconds.</summary>
    public float lapTime;
    /// <summary>Seconds between samples.</summary>
    public float step;
    /// <summary>Positions, x, y, z per sample.</summary>
    public float[] positions = [];
    /// <summary>Rotations, x, y, z, w per sample.</summary>
    public float[] rotations = [];

    /// <summary>Number of samples.</summary>
    [System.Text.Json.Serialization.JsonIgnore]
    public int Count => Math.Min(positions.Length / 3, rotations.Length / 4);
}

/// <summary>
/// Personal bests and best-lap ghosts, kept as JSON in the data folder's "records" folder. A file
/// that cannot be parsed is reported and moved aside (never deleted); the game goes on without it.
/// </summary>
public static class RaceRecords
{
    /// <summary>Folder of the records and ghosts.</summary>
    public static string Folder => Path.Combine(Application.PersistentDataPath, "records");

    /// <summary>Path of the records file in <paramref name="folder"/>.</summary>
    public static string RecordsPath(string folder) => Path.Combine(folder, "records.json");

    /// <summary>Path of the ghost of <paramref name="level"/>, <paramref name="direction"/> and <paramref name="hull"/> in <paramref name="folder"/>.</summary>
    public static string GhostPath(string folder, string level, string direction, string hull) =>
        Path.Combine(folder, $"ghost-{Safe(level)}-{Safe(direction)}-{Safe(hull)}.json");

    // Letters and digits only: names come from the game's tables, but a file name must never climb folders.
    private static string Safe(string s)
    {
        var chars = s.Where(char.IsAsciiLetterOrDigit).ToArray();
        return chars.Length > 0 ? new string(chars) : "none";
    }

    /// <summary>The records in <paramref name="folder"/>; empty when there are none or the file is corrupt (then it is set aside).</summary>
    public static RecordsFile Load(string folder) => Read<RecordsFile>(RecordsPath(folder), "records") ?? new RecordsFile();

    /// <summary>The ghost for this level, direction and hull, or null when there is none (or it was corrupt and set aside).</summary>
    public static GhostLap? LoadGhost(string folder, string level, string direction, string hull)
    {
        var ghost = Read<GhostLap>(GhostPath(folder, level, direction, hull), "ghost");
        if (ghost == null) return null;
        if (ghost.Count < 2 || !(ghost.step > 0f) || !(ghost.lapTime > 0f))
        {
            Log.Error($"The ghost of {level} {direction} {hull} holds no usable lap; racing without it.");
            return null;
        }
        return ghost;
    }

    /// <summary>Writes <paramref name="records"/> to <paramref name="folder"/>; false (logged) when it cannot.</summary>
    public static bool Save(RecordsFile records, string folder) => Write(RecordsPath(folder), records, "records");

    /// <summary>Writes <paramref name="ghost"/> to its place in <paramref name="folder"/>; false (logged) when it cannot.</summary>
    public static bool SaveGhost(GhostLap ghost, string folder) =>
        Write(GhostPath(folder, ghost.level, ghost.direction, ghost.hull), ghost, "ghost");

    /// <summary>The entry for this level, direction and hull, or null.</summary>
    public static PersonalBest? Find(RecordsFile records, string level, string direction, string hull)
    {
        foreach (var b in records.bests)
            if (b.level == level && b.direction == direction && b.hull == hull) return b;
        return null;
    }

    /// <summary>
    /// Counts the player's finished race of <paramref name="result"/> into <paramref name="records"/>.
    /// Returns true when it set a new best lap (the ghost is then worth keeping). A race the player
    /// did not finish, or without a player, changes nothing.
    /// </summary>
    public static bool Update(RecordsFile records, RaceResult result)
    {
        var me = result.boats.Find(b => b.player);
        if (me == null || !me.finished) return false;
        var pb = Find(records, result.level, result.direction, me.hull);
        if (pb == null)
        {
            pb = new PersonalBest { level = result.level, direction = result.direction, hull = me.hull };
            records.bests.Add(pb);
        }
        pb.races++;
        bool newLap = me.bestLap > 0f && (pb.bestLap <= 0f || me.bestLap < pb.bestLap);
        if (newLap) { pb.bestLap = me.bestLap; pb.bestLapDate = result.date; }
        var total = pb.bestTotals.Find(t => t.laps == result.laps);
        if (total == null) pb.bestTotals.Add(new TotalBest { laps = result.laps, time = me.totalTime, date = result.date });
        else if (me.totalTime < total.time) { total.time = me.totalTime; total.date = result.date; }
        pb.bestTotals.Sort((a, b) => a.laps.CompareTo(b.laps));
        return newLap;
    }

    private static T? Read<T>(string path, string what) where T : class
    {
        if (!File.Exists(path)) return null;
        string text;
        try { text = File.ReadAllText(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"The {what} file {path} could not be read ({e.Message}); going on without it.");
            return null;
        }
        try
        {
            var value = JsonSerializer.Deserialize<T>(text, RaceResults.Json);
            if (value != null) return value;
            throw new JsonException("the file holds null");
        }
        catch (JsonException e)
        {
            SetAside(path, what, e.Message);
            return null;
        }
    }

    // A corrupt file is kept under a new name for whoever wants to mend it; a fresh one replaces it.
    private static void SetAside(string path, string what, string why)
    {
        string stamp = DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        string bad = $"{path}.bad-{stamp}";
        for (int n = 2; File.Exists(bad); n++) bad = $"{path}.bad-{stamp}-{n}";
        try
        {
            File.Move(path, bad);
            Log.Error($"The {what} file {path} is corrupt ({why}); it is kept as {bad} and a new one is started.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"The {what} file {path} is corrupt ({why}) and could not be set aside ({e.Message}); going on without it.");
        }
    }

    private static bool Write<T>(string path, T value, string what)
    {
        try
        {
            AtomicFile.WriteAllText(path, JsonSerializer.Serialize(value, RaceResults.Json));
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"The {what} file {path} could not be saved: {e.Message}");
            return false;
        }
    }
}
