/*
 * Keeps the engine's sources free of the game's vocabulary by matching each line of every C# file
 * under src/Corvane, build folders excluded, against one word list. The scan finds its folder
 * through the solution file, so it depends on running from somewhere below the repository root. A
 * second test pins the word list itself with lines that must and must not match.
 */
using System.Text.RegularExpressions;
using Xunit;

namespace Corvane.Tests.Architecture;

public class EngineKnowsNoGameTests
{
    // The game's name and the things it is about. The engine may draw a sky, but not the game's skybox layer.
    private static readonly Regex GameWords = new(
        @"\b(kelvaro|boats?|hulls?|races?|racing|racers?|island|paddles?|paddling|kapal|dayung|rivers?|rowers?|buoys?|livery|laps?|regatta|water|3DSkybox|Player[1-4])\b",
        RegexOptions.IgnoreCase | RegexOptions.CultureInvariant);

    /// <summary>The repository's root: the first folder above the test binaries that holds the solution.</summary>
    internal static string RepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Kelvaro.sln"))) return dir.FullName;
        throw new InvalidOperationException("the solution folder was not found above " + AppContext.BaseDirectory);
    }

    [Fact]
    public void No_engine_source_file_names_the_game_or_its_subjects()
    {
        string engine = Path.Combine(RepositoryRoot(), "src", "Corvane");
        var files = Directory.EnumerateFiles(engine, "*.cs", SearchOption.AllDirectories)
            .Where(f => !f.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}", StringComparison.Ordinal)
                     && !f.Contains($"{Path.DirectorySeparatorChar}bin{Path.DirectorySeparatorChar}", StringComparison.Ordinal))
            .ToList();
        // An empty or misplaced folder would yield no hits and pass, so the scan must first prove
        // it saw a plausible number of files.
        Assert.True(files.Count > 50, $"only {files.Count} engine files found under {engine}");
        var hits = new List<string>();
        foreach (var file in files)
        {
            var lines = File.ReadAllLines(file);
            // Match returns the first hit in a line, so a line with several listed words is
            // reported once, numbered from 1.
            for (int i = 0; i < lines.Length; i++)
                if (GameWords.Match(lines[i]) is { Success: true } m)
                    hits.Add($"{Path.GetRelativePath(engine, file)}:{i + 1}: '{m.Value}'");
        }
        Assert.True(hits.Count == 0, "the engine names the game:\n" + string.Join("\n", hits));
    }

    /// <summary>
    /// Word boundaries decide these cases: "boat's" is caught because the apostrophe ends the word,
    /// while plain "Skybox" passes since only "3DSkybox" is listed.
    /// </summary>
    [Theory]
    [InlineData("// the boat's wake", true)]
    [InlineData("Names[12] = \"3DSkybox\";", true)]
    [InlineData("public const string ProductName = \"Kelvaro\";", true)]
    [InlineData("RenderSettings.Skybox = sky;", false)]
    [InlineData("// wake only as many workers as there are batches", false)]
    public void The_word_list_catches_the_game_and_spares_engine_words(string line, bool caught) =>
        Assert.Equal(caught, GameWords.IsMatch(line));
}
