namespace KnottyDays.Platform.Storage;

/// <summary>Confines caller-given relative paths to a root folder.</summary>
internal static class StoragePaths
{
    /// <summary>The absolute path of <paramref name="relativePath"/> under <paramref name="root"/>, or null when it is absolute, empty or climbs out with "..".</summary>
    public static string? Confine(string root, string? relativePath)
    {
        if (string.IsNullOrWhiteSpace(relativePath)
            || relativePath.Contains('\0', StringComparison.Ordinal)
            || Path.IsPathRooted(relativePath)
            || relativePath.StartsWith('~'))
        {
            return null;
        }

        foreach (string segment in relativePath.Split('/', '\\'))
        {
            if (segment == "..")
            {
                return null;
            }
        }

        string full = Path.GetFullPath(Path.Combine(root, relativePath));
        string prefix = Path.EndsInDirectorySeparator(root) ? root : root + Path.DirectorySeparatorChar;
        return full.StartsWith(prefix, StringComparison.Ordinal) ? full : null;
    }
}
