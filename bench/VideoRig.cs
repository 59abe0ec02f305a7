using KnottyDays.Platform.Core;
using KnottyDays.Platform.Diagnostics;
using KnottyDays.Platform.Hosting;
using KnottyDays.Platform.Storage;
using KnottyDays.Platform.UI;
using KnottyDays.Platform.Video;

namespace KnottyDays.Bench;

/// <summary>
/// What the video benchmarks and the video soak play on: a headless engine over the shipped resources,
/// with the log kept off the console, and a video player on an object of its own.
/// </summary>
internal static class VideoRig
{
    /// <summary>The shipped clip files, in name order.</summary>
    public static string[] ClipFiles() =>
        [.. Directory.GetFiles(Path.Combine(RepositoryFolders.Resources, "Videos"), "*.avi").Order(StringComparer.Ordinal)];

    /// <summary>The shipped clip file of that name.</summary>
    public static string ClipFile(string name) => Path.Combine(RepositoryFolders.Resources, "Videos", name + ".avi");

    /// <summary>The engine and its player; <paramref name="withPicture"/> gives the object a raw image to show the frames in.</summary>
    public static (HeadlessHost Host, VideoPlayer Player) Start(bool withPicture)
    {
        Log.SetConsoleEnabled(false);
        var host = new HeadlessHost(new GameHostOptions { ResourcesRoot = RepositoryFolders.Resources });
        var obj = new SceneObject("Video");
        if (withPicture)
        {
            obj.AddComponent<RawImage>();
        }

        return (host, obj.AddComponent<VideoPlayer>());
    }
}
