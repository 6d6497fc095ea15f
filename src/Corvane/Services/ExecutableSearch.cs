namespace Corvane.Services;

/// <summary>Finds programs on the search path without asking a shell.</summary>
internal static class ExecutableSearch
{
    /// <summary>The full path of <paramref name="name"/> in a PATH folder, or null.</summary>
    public static string? Find(string name)
    {
        string? path = Environment.GetEnvironmentVariable("PATH");
        if (string.IsNullOrEmpty(path)) return null;
        foreach (var dir in path.Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            string full = Path.Combine(dir, name);
            if (File.Exists(full)) return full;
        }
        return null;
    }
}
