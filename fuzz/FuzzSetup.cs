using KnottyDays.Platform.Diagnostics;
using KnottyDays.Platform.Hosting;

namespace KnottyDays.Fuzz;

/// <summary>What the loaders read around them: an engine on the repository's resources, a quiet log, a scratch data folder.</summary>
internal static class FuzzSetup
{
    /// <summary>A headless engine reading the repository's resources, made on the thread that runs the inputs.</summary>
    public static HeadlessHost Host(FuzzEnvironment environment, double frameTime = 1.0 / 60.0, string? dataFolder = null)
    {
        Log.SetConsoleEnabled(false);
        return new HeadlessHost(new GameHostOptions { ResourcesRoot = environment.Resources, DataFolder = dataFolder, SceneAssemblies = [typeof(KnottyDays.Game.GameFacade).Assembly, typeof(Orvo.OVEventManager).Assembly] }) { FrameTime = frameTime };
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
