using System.Text.Json;

namespace Corvane;

/// <summary>
/// Persistent integer preferences, kept as JSON in the user's config folder. Every write is saved at
/// once through a temporary file renamed into place, so a crash never leaves half a file. A corrupt
/// file is kept beside as "prefs.json.bad" (with a note in the log) and the defaults are used; a file
/// that cannot be read is left alone. Main thread only.
/// </summary>
public static class Prefs
{
    static Prefs() => RunState.Join(Reload);

    private static Dictionary<string, int>? _values;

    /// <summary>The file the preferences live in.</summary>
    public static string FilePath => Path.Combine(Application.ConfigPath, "prefs.json");

    /// <summary>The stored value of <paramref name="key"/>, or <paramref name="fallback"/> when none is stored.</summary>
    public static int GetInt(string key, int fallback = 0) => Values.TryGetValue(key, out int v) ? v : fallback;

    /// <summary>True when a value is stored under <paramref name="key"/>.</summary>
    public static bool HasKey(string key) => Values.ContainsKey(key);

    /// <summary>Stores <paramref name="value"/> under <paramref name="key"/> and saves.</summary>
    public static void SetInt(string key, int value)
    {
        if (Values.TryGetValue(key, out int old) && old == value) return;
        Values[key] = value;
        Save();
    }

    /// <summary>Removes <paramref name="key"/> and saves.</summary>
    public static void DeleteKey(string key) { if (Values.Remove(key)) Save(); }

    /// <summary>Forgets the in-memory copy so the next read goes to the file (tests, folder changes).</summary>
    public static void Reload() { _values = null; _saveFailed = false; }

    private static Dictionary<string, int> Values => _values ??= Load();

    private static bool _saveFailed;

    private static Dictionary<string, int> Load()
    {
        string path = FilePath;
        if (!File.Exists(path)) return new Dictionary<string, int>(StringComparer.Ordinal);
        string text;
        try { text = File.ReadAllText(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            Log.Error($"Preferences file {path} could not be read ({e.Message}); using the defaults this run and leaving the file as it is.");
            return new Dictionary<string, int>(StringComparer.Ordinal);
        }
        try
        {
            var read = JsonSerializer.Deserialize<Dictionary<string, int>>(text);
            return read is null ? new(StringComparer.Ordinal) : new Dictionary<string, int>(read, StringComparer.Ordinal);
        }
        catch (JsonException e)
        {
            // Keep what the player had, so a hand edit gone wrong can be mended instead of lost.
            string bad = path + ".bad";
            try
            {
                File.Move(path, bad, overwrite: true);
                Log.Error($"Preferences file {path} is not valid ({e.Message}); it is kept as {bad} and the defaults are used.");
            }
            catch (Exception m) when (m is IOException or UnauthorizedAccessException)
            {
                Log.Error($"Preferences file {path} is not valid ({e.Message}) and could not be kept as {bad} ({m.Message}); the defaults are used.");
            }
            return new Dictionary<string, int>(StringComparer.Ordinal);
        }
    }

    private static void Save()
    {
        string path = FilePath;
        try
        {
            AtomicFile.WriteAllText(path, JsonSerializer.Serialize(_values, new JsonSerializerOptions { WriteIndented = true }));
            _saveFailed = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Said once: a settings page dragged about must not fill the log with the same line.
            if (!_saveFailed) Log.Error($"Preferences could not be saved to {path}: {e.Message}");
            _saveFailed = true;
        }
    }
}

/// <summary>Writes files through a temporary sibling renamed into place.</summary>
public static class AtomicFile
{
    /// <summary>Writes <paramref name="text"/> to <paramref name="path"/>, creating folders; the old file stays intact until the rename.</summary>
    public static void WriteAllText(string path, string text)
    {
        string dir = Path.GetDirectoryName(Path.GetFullPath(path))!;
        Directory.CreateDirectory(dir);
        string tmp = Path.Combine(dir, "." + Path.GetFileName(path) + "." + Environment.ProcessId + ".tmp");
        File.WriteAllText(tmp, text);
        File.Move(tmp, path, overwrite: true);
    }
}
