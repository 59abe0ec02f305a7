using System.Globalization;

namespace KnottyDays.Desktop;

/// <summary>
/// Starting over (--reset-progress): the progress and settings files of the data folder are moved,
/// not deleted, into a dated folder inside it, so a player who changes their mind can move them
/// back. Only the folder's own files move; the log stays (it is being written) and so do folders
/// (earlier resets among them).
/// </summary>
internal static class ProgressReset
{
    /// <summary>Moves the files aside; returns the folder they went to, or null when there was nothing to move.</summary>
    public static string? MoveAside(string dataFolder, DateTime now, string? logFile)
    {
        if (!Directory.Exists(dataFolder))
        {
            return null;
        }

        var log = logFile is null ? null : Path.GetFullPath(logFile);
        var files = Directory.EnumerateFiles(dataFolder)
            .Where(f => !IsLog(f, log))
            .Order(StringComparer.Ordinal)
            .ToList();
        if (files.Count == 0)
        {
            return null;
        }

        var target = FreeFolder(dataFolder, now);
        Directory.CreateDirectory(target);
        foreach (var file in files)
        {
            File.Move(file, Path.Combine(target, Path.GetFileName(file)));
        }

        return target;
    }

    private static bool IsLog(string file, string? log) =>
        string.Equals(Path.GetFullPath(file), log, StringComparison.Ordinal)
        || Path.GetFileName(file).StartsWith("knotty-days.log", StringComparison.Ordinal);

    private static string FreeFolder(string dataFolder, DateTime now)
    {
        var name = "reset-" + now.ToString("yyyy-MM-dd-HHmmss", CultureInfo.InvariantCulture);
        var folder = Path.Combine(dataFolder, name);
        for (var n = 2; Directory.Exists(folder) || File.Exists(folder); n++)
        {
            folder = Path.Combine(dataFolder, name + "-" + n.ToString(CultureInfo.InvariantCulture));
        }

        return folder;
    }
}
