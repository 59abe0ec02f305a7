namespace KnottyDays.Fuzz;

/// <summary>Where the real files are and where findings go.</summary>
public sealed class FuzzEnvironment
{
    public FuzzEnvironment(string repository, string findings)
    {
        Repository = repository;
        Findings = findings;
    }

    /// <summary>The repository's top folder (the one holding KnottyDays.sln).</summary>
    public string Repository { get; }

    public string Resources => Path.Combine(Repository, "resources");

    /// <summary>The fuzz project's own seed files (formats with no file among the resources).</summary>
    public string Seeds => Path.Combine(AppContext.BaseDirectory, "seeds");

    /// <summary>Folder that crash and hang inputs are written to.</summary>
    public string Findings { get; }

    /// <summary>The repository above the current folder or the binaries; null when run elsewhere.</summary>
    public static string? FindRepository() => RepositoryFolders.FindForTool();

    /// <summary>The bytes of every file under <paramref name="folder"/> matching <paramref name="pattern"/>, in name order.</summary>
    public static IReadOnlyList<byte[]> Files(string folder, string pattern) =>
        Directory.Exists(folder)
            ? [.. Directory.GetFiles(folder, pattern, SearchOption.AllDirectories).Order(StringComparer.Ordinal).Select(File.ReadAllBytes)]
            : [];
}
