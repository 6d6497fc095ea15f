using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Json.Serialization;
using Corvane;

namespace Kelvaro.Benchmark;

/// <summary>
/// The results folder and its files: one JSON results file per finished benchmark list, with a CSV
/// beside it holding one row per measured frame in the column layout frame-capture tools read.
/// </summary>
public static class ResultsFiles
{
    /// <summary>Name of the results folder under the game's data folder.</summary>
    public const string FolderName = "PerformanceResults";

    /// <summary>Columns of the per-frame CSV.</summary>
    public const string CsvHeader = "Application,ProcessID,TimeInSeconds,MsBetweenPresents,Benchmark,Run,Frame";

    private static readonly JsonSerializerOptions Json = new()
    {
        IncludeFields = true,
        // Infinity appears in a fastest or slowest frame that never saw a frame; it is written as
        // "Infinity" / "-Infinity" and read back as the same value.
        NumberHandling = JsonNumberHandling.AllowNamedFloatingPointLiterals,
        Converters = { new EmptyForNullString() },
    };

    /// <summary>Overrides where the folder lies (tests); null uses the game's data folder.</summary>
    internal static string? FolderOverride { get; set; }

    /// <summary>The results folder, created when it does not exist.</summary>
    public static string GetFolder()
    {
        string folder = FolderOverride ?? Application.PersistentDataPath + "/" + FolderName;
        Directory.CreateDirectory(folder);
        return folder;
    }

    /// <summary>
    /// The file name (without extension) for a file written at <paramref name="now"/> on
    /// <paramref name="deviceName"/>: product, device, short date and short time joined with "-",
    /// every character the platform forbids in file names replaced by "-".
    /// </summary>
    public static string BaseName(string deviceName, DateTime now)
    {
        string name = string.Join("-", Application.ProductName, deviceName, now.ToShortDateString(), now.ToShortTimeString());
        foreach (char c in Path.GetInvalidFileNameChars()) name = name.Replace(c, '-');
        return name;
    }

    /// <summary>
    /// A path in <paramref name="folder"/> for <paramref name="baseName"/> that no results file or CSV
    /// uses yet: the name itself, else the name with "-2", "-3" … (two lists finished in the same
    /// minute would otherwise share a name and the second would replace the first).
    /// </summary>
    public static string FreePath(string folder, string baseName)
    {
        string candidate = baseName;
        for (int k = 2; File.Exists(Path.Combine(folder, candidate + ".json")) || File.Exists(Path.Combine(folder, candidate + ".csv")); k++)
            candidate = baseName + "-" + k.ToString(CultureInfo.InvariantCulture);
        return folder + "/" + candidate + ".json";
    }

    /// <summary>The JSON text of a results record: one line, members in field order.</summary>
    public static string ToJson(PerfResults results) => JsonSerializer.Serialize(results, Json);

    /// <summary>Reads a results record from JSON text; throws <see cref="JsonException"/> for text that is not one.</summary>
    public static PerfResults FromJson(string text)
    {
        using (var doc = JsonDocument.Parse(text))
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Object || !doc.RootElement.TryGetProperty("perfStats", out var stats) || stats.ValueKind != JsonValueKind.Array)
                throw new JsonException("it is not a results file (no \"perfStats\" list)");
        }
        return JsonSerializer.Deserialize<PerfResults>(text, Json) ?? throw new JsonException("it holds no results");
    }

    /// <summary>
    /// Writes <paramref name="stats"/> as a new results file with its CSV; returns the JSON file's path.
    /// Throws <see cref="IOException"/> or <see cref="UnauthorizedAccessException"/> when the folder cannot be written.
    /// </summary>
    public static string Write(IReadOnlyList<PerfBasic> stats)
    {
        var now = DateTime.Now;
        string folder = GetFolder();
        string path = FreePath(folder, BaseName(Application.DeviceName, now));
        var results = new PerfResults
        {
            fileName = Path.GetFileName(path),
            filePath = Path.GetFullPath(path),
            timestamp = DateTime.Now.ToString(CultureInfo.InvariantCulture),
            perfStats = [.. stats],
        };
        WriteNew(path, ToJson(results));
        WriteNew(Path.ChangeExtension(path, ".csv"), ToCsv(stats, Application.ProductName, Environment.ProcessId));
        return path;
    }

    /// <summary>
    /// The per-frame CSV: a header and one row per measured frame, runs in order; TimeInSeconds runs on
    /// from the first row, so each row's time is the sum of the frame times up to it.
    /// </summary>
    public static string ToCsv(IReadOnlyList<PerfBasic> stats, string application, int processId)
    {
        var sb = new StringBuilder(CsvHeader.Length + 64 * 1024);
        sb.Append(CsvHeader).Append('\n');
        string app = CsvField(application);
        double seconds = 0;
        foreach (var bench in stats)
        {
            string name = CsvField(bench?.info?.BenchmarkName ?? "");
            var runs = bench?.RunData ?? [];
            for (int r = 0; r < runs.Length; r++)
            {
                var samples = runs[r]?.rawSamples ?? [];
                for (int f = 0; f < samples.Length; f++)
                {
                    seconds += samples[f] / 1000.0;
                    sb.Append(app).Append(',').Append(processId.ToString(CultureInfo.InvariantCulture)).Append(',')
                      .Append(seconds.ToString("F6", CultureInfo.InvariantCulture)).Append(',')
                      .Append(samples[f].ToString("R", CultureInfo.InvariantCulture)).Append(',')
                      .Append(name).Append(',').Append((r + 1).ToString(CultureInfo.InvariantCulture)).Append(',')
                      .Append(f.ToString(CultureInfo.InvariantCulture)).Append('\n');
                }
            }
        }
        return sb.ToString();
    }

    /// <summary>
    /// Reads every results file in the folder, in the order the file system lists them. A file that does
    /// not parse, or is not a results file, is skipped with an error naming it; a file that vanished
    /// since the listing is skipped. The CSVs beside the results are not read.
    /// </summary>
    public static List<PerfResults> ReadAll()
    {
        var list = new List<PerfResults>();
        string[] files;
        try { files = Directory.GetFiles(GetFolder(), "*.json"); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"The benchmark results folder cannot be read: {e.Message}");
            return list;
        }
        foreach (var file in files)
        {
            string name = Path.GetFileName(file);
            string text;
            try
            {
                if (!File.Exists(file)) continue;
                text = File.ReadAllText(file, Encoding.UTF8);
            }
            catch (FileNotFoundException) { continue; }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Error($"Benchmark results file '{name}' could not be read and was skipped: {e.Message}");
                continue;
            }
            try { list.Add(FromJson(text)); }
            catch (JsonException e)
            {
                Log.Error($"Benchmark results file '{name}' was skipped: {e.Message}");
            }
        }
        return list;
    }

    // A new file is written beside its final name and moved into place, so a failed write leaves nothing half-written.
    private static void WriteNew(string path, string text)
    {
        string temp = path + ".part";
        File.WriteAllText(temp, text, new UTF8Encoding(false));
        File.Move(temp, path, overwrite: false);
    }

    private static string CsvField(string s) =>
        s.AsSpan().IndexOfAny(",\"\n\r") < 0 ? s : "\"" + s.Replace("\"", "\"\"") + "\"";

    private sealed class EmptyForNullString : JsonConverter<string>
    {
        public override bool HandleNull => true;
        public override string Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options) => reader.GetString() ?? "";
        public override void Write(Utf8JsonWriter writer, string? value, JsonSerializerOptions options) => writer.WriteStringValue(value ?? "");
    }
}
