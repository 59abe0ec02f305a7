using KnottyDays.Platform.Diagnostics;
using KnottyDays.Platform.Storage;

namespace KnottyDays.Desktop;

/// <summary>
/// Checks the data folder before the game starts, because a game that cannot save loses the
/// player's progress without a word: the folder is made when missing (owner-only, 0700), and a
/// path that is a file, a folder that cannot be made or one that cannot be written refuses the
/// start. The standard folder is the game's own, so a wider mode on it is narrowed to 0700; a
/// folder named with --data-dir may be shared with other things and keeps its mode (a warning is
/// logged when others may read it).
/// </summary>
internal static class DataFolder
{
    private const UnixFileMode OthersMayRead = UnixFileMode.GroupRead | UnixFileMode.GroupWrite | UnixFileMode.GroupExecute
        | UnixFileMode.OtherRead | UnixFileMode.OtherWrite | UnixFileMode.OtherExecute;

    /// <summary>Why the game cannot keep its files in <paramref name="path"/>, or null when it can.</summary>
    public static string? Check(string path, bool isStandardFolder)
    {
        string full;
        try
        {
            full = Path.GetFullPath(path);
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            return $"the data folder \"{PrintableText.Escape(path)}\" is not a usable path";
        }

        string shown = PrintableText.Escape(full);
        if (File.Exists(full))
        {
            return $"the data folder {shown} is a file, not a folder";
        }

        try
        {
            PhysicalFileSystem.Instance.CreateDirectory(full);
            string probe = Path.Combine(full, $".knotty-days-probe-{Environment.ProcessId}");
            using (new FileStream(probe, FileMode.CreateNew, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose))
            {
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"the data folder {shown} cannot be used: {PrintableText.Escape(e.Message)}";
        }

        if (!OperatingSystem.IsWindows())
        {
            NarrowMode(full, isStandardFolder);
        }

        return null;
    }

    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    private static void NarrowMode(string folder, bool isStandardFolder)
    {
        var mode = File.GetUnixFileMode(folder);
        if ((mode & OthersMayRead) == 0)
        {
            return;
        }

        if (!isStandardFolder)
        {
            Log.Warning($"The data folder {folder} may be read by other users of this computer (mode {Convert.ToString((int)mode, 8)}).");
            return;
        }

        try
        {
            File.SetUnixFileMode(folder, mode & ~OthersMayRead);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"The data folder {folder} may be read by other users; its mode could not be narrowed: {e.Message}");
        }
    }
}
