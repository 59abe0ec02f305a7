namespace KnottyDays.Tools.ContentBuilder;

/// <summary>Finds the repository root: the nearest folder at or above a start folder holding KnottyDays.sln.</summary>
public static class RepositoryRoot
{
    public static string? Find(string start)
    {
        for (var dir = new DirectoryInfo(start); dir != null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "KnottyDays.sln")))
            {
                return dir.FullName;
            }
        }

        return null;
    }
}
