using System.Text.RegularExpressions;
using Xunit;

namespace Kelvaro.Tests.Architecture;

/// <summary>
/// The game's folders in the order of use: a folder may use the ones before it, never one after it.
/// The uses against that order that the code still has are listed by name, to be taken out one by
/// one; a new one fails the test, and so does a listed one once it is gone (take it off the list).
/// </summary>
public partial class FolderDirectionTests
{
    private static readonly string[] Order =
        ["paddle/input", "platform", "app", "environment", "water", "paddle", "race", "race_ui", "benchmark", "audio", "content", "(root)"];

    // "folder -> folder: type" uses that go against the order today.
    private static readonly HashSet<string> KnownBackwardUses =
    [
        "platform -> race: Boat", "platform -> race: RaceManager", "platform -> race: Waypoint", "platform -> race: WaypointGroup",
        "platform -> water: BasicWaves", "platform -> water: GeometryType", "platform -> water: LocalToWorldJob", "platform -> water: PlanarReflectionSettings",
        "platform -> water: ReflectionType", "platform -> water: WaterResources", "platform -> water: WaterSettingsData",
        "platform -> water: WaterSystemFeature", "platform -> water: Wave", "platform -> water: WaterSurfaceData",
        "app -> audio: GameAudio", "app -> content: BenchmarkFlythroughScene", "app -> paddle: KayakController",
        "app -> environment: TimeOfDayChoice", "app -> race: HumanController", "app -> race: RaceManager",
        "race -> benchmark: Benchmark", "race -> race_ui: RaceUI",
        "race_ui -> content: Parts", "race_ui -> content: RaceSetupPage",
    ];

    [GeneratedRegex(@"//[^\n]*|/\*.*?\*/|@?""(?:\\.|[^""\\])*""", RegexOptions.Singleline)]
    private static partial Regex CommentsAndStrings();
    [GeneratedRegex(@"\b(?:class|struct|record|enum|interface)\s+([A-Z]\w*)")]
    private static partial Regex Declaration();
    [GeneratedRegex(@"\b[A-Z]\w*\b")]
    private static partial Regex Name();

    private static string FolderOf(string game, string file)
    {
        var parts = Path.GetRelativePath(game, file).Split(Path.DirectorySeparatorChar);
        if (parts.Length == 1) return "(root)";
        return parts[0] == "paddle" && parts[1] == "input" ? "paddle/input" : parts[0];
    }

    /// <summary>Every use of a type declared in another folder, as "user -> owner: Type".</summary>
    internal static SortedSet<string> Uses()
    {
        var root = new DirectoryInfo(AppContext.BaseDirectory);
        while (root != null && !File.Exists(Path.Combine(root.FullName, "Kelvaro.sln"))) root = root.Parent;
        string game = Path.Combine(root?.FullName ?? throw new InvalidOperationException("no solution folder above the tests"), "src", "Kelvaro");
        var files = Directory.EnumerateFiles(game, "*.cs", SearchOption.AllDirectories)
            .Where(f => !f.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}", StringComparison.Ordinal)
                     && !f.Contains($"{Path.DirectorySeparatorChar}bin{Path.DirectorySeparatorChar}", StringComparison.Ordinal))
            .ToDictionary(f => f, f => CommentsAndStrings().Replace(File.ReadAllText(f), " "));
        var owners = new Dictionary<string, HashSet<string>>();
        foreach (var (file, text) in files)
            foreach (Match m in Declaration().Matches(text))
                (owners.TryGetValue(m.Groups[1].Value, out var set) ? set : owners[m.Groups[1].Value] = []).Add(FolderOf(game, file));
        var uses = new SortedSet<string>(StringComparer.Ordinal);
        foreach (var (file, text) in files)
        {
            string user = FolderOf(game, file);
            foreach (Match m in Name().Matches(text))
                if (owners.TryGetValue(m.Value, out var where) && where.Count == 1 && where.First() is var owner && owner != user)
                    uses.Add($"{user} -> {owner}: {m.Value}");
        }
        return uses;
    }

    [Fact]
    public void Every_folder_uses_only_the_folders_before_it_but_for_the_listed_uses()
    {
        var uses = Uses();
        Assert.Contains("race -> platform: Engine", uses); // the scan sees uses at all
        var backward = uses.Where(u =>
        {
            var (user, owner) = (u[..u.IndexOf(" -> ", StringComparison.Ordinal)], u[(u.IndexOf(" -> ", StringComparison.Ordinal) + 4)..u.IndexOf(':')]);
            int a = Array.IndexOf(Order, user), b = Array.IndexOf(Order, owner);
            Assert.True(a >= 0 && b >= 0, $"folder '{(a < 0 ? user : owner)}' has no place in the order: add it");
            return b > a;
        }).ToHashSet();
        var fresh = backward.Except(KnownBackwardUses).ToList();
        Assert.True(fresh.Count == 0, "new uses against the folder order:\n" + string.Join("\n", fresh));
        var gone = KnownBackwardUses.Except(backward).ToList();
        Assert.True(gone.Count == 0, "listed backward uses that are gone (take them off the list):\n" + string.Join("\n", gone));
    }
}
