namespace KnottyDays;

/// <summary>
/// Folders of the repository a test, benchmark or tool was built from: the nearest folder at or above
/// the binaries (or a given start) that holds KnottyDays.sln. One source file, linked into every
/// project that needs it, so "where is resources/" is answered in one place.
/// </summary>
internal static class RepositoryFolders
{
    public const string SolutionFile = "KnottyDays.sln";

    /// <summary>The repository root above the binaries; throws when they were not built inside one.</summary>
    public static string Root => Find(AppContext.BaseDirectory)
        ?? throw new InvalidOperationException($"{SolutionFile} not found above {AppContext.BaseDirectory}: run from inside the repository");

    /// <summary>The repository's <c>resources/</c> folder, what the game ships.</summary>
    public static string Resources => Path.Combine(Root, "resources");

    public static string PathOf(string relative) => Path.Combine(Root, relative);

    /// <summary>The repository a tool was started in (the working folder), else the one it was built in; null when neither is inside one.</summary>
    public static string? FindForTool() => Find(Environment.CurrentDirectory) ?? Find(AppContext.BaseDirectory);

    /// <summary>The nearest folder at or above <paramref name="start"/> holding the solution file, or null.</summary>
    public static string? Find(string start)
    {
        for (var dir = new DirectoryInfo(start); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, SolutionFile)))
            {
                return dir.FullName;
            }
        }

        return null;
    }
}
