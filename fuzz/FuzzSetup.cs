using KnottyDays.Platform.Diagnostics;
using KnottyDays.Platform.Storage;

namespace KnottyDays.Fuzz;

/// <summary>Process-wide set-up the loaders read: the resource folder, a quiet log, a scratch data folder.</summary>
internal static class FuzzSetup
{
    public static void UseResources(FuzzEnvironment environment)
    {
        Log.SetConsoleEnabled(false);
        if (Resources.Root != environment.Resources)
        {
            Resources.Root = environment.Resources;
        }
    }

    /// <summary>A new empty folder for files the loader reads and writes, in memory where the OS offers it (saves flush to disk).</summary>
    public static string ScratchFolder(string name)
    {
        string parent = Directory.Exists("/dev/shm") ? "/dev/shm" : Path.GetTempPath();
        string folder = Path.Combine(parent, $"knotty-fuzz-{Environment.ProcessId}-{name}-{Guid.NewGuid():N}");
        Directory.CreateDirectory(folder);
        return folder;
    }

    public static void RemoveQuietly(string folder)
    {
        try
        {
            Directory.Delete(folder, recursive: true);
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }
    }
}
