using System.Diagnostics;
using KnottyDays.Platform.Core;
using KnottyDays.Platform.Diagnostics;
using KnottyDays.Platform.Hosting;
using KnottyDays.Platform.Storage;
using KnottyDays.Platform.UI;
using KnottyDays.Platform.Video;

namespace KnottyDays.Bench;

/// <summary>
/// <c>dotnet run -c Release --project bench -- video-soak SECONDS</c>: plays the shipped clips one
/// after another in real time (a headless host stepped at 60 frames per second), and prints the
/// worker's CPU share, the main thread's time per frame, how far the picture lags the sound (the
/// largest lag, in frames), dropped frames, and the managed heap and working set each 30 seconds.
/// </summary>
internal static class VideoSoak
{
    public static void Run(double seconds)
    {
        Log.SetConsoleEnabled(false);
        var clips = Directory.GetFiles(Path.Combine(RepositoryFolders.Resources, "Videos"), "*.avi").Order(StringComparer.Ordinal)
            .Select(f => new VideoClip(Path.GetFileNameWithoutExtension(f), File.ReadAllBytes(f))).ToArray();
        using var host = new HeadlessHost(new GameHostOptions { ResourcesRoot = RepositoryFolders.Resources });
        var player = new SceneObject("Video").AddComponent<VideoPlayer>();
        var next = 0;
        player.EndReached += p =>
        {
            next = (next + 1) % clips.Length;
            p.Clip = clips[next];
            p.Play();
        };
        player.Clip = clips[0];
        player.Play();

        var process = Process.GetCurrentProcess();
        var clock = Stopwatch.StartNew();
        var cpuStart = process.TotalProcessorTime;
        double mainTotal = 0, mainWorst = 0, worstLag = 0;
        long frames = 0, dropped = 0;
        var lastReport = 0.0;
        var frame = TimeSpan.FromSeconds(1 / 60.0);
        while (clock.Elapsed.TotalSeconds < seconds)
        {
            var start = Stopwatch.GetTimestamp();
            var beforeDropped = player.DroppedFrames;
            host.Step();
            var spent = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            mainTotal += spent;
            mainWorst = frames > 120 ? Math.Max(mainWorst, spent) : mainWorst;
            frames++;
            dropped += Math.Max(0, player.DroppedFrames - beforeDropped);
            if (player.IsPlaying && player.Frame >= 0 && player.Time > 0.2)
            {
                // Frames the picture is behind the sound (0 when the due frame is on screen).
                var due = (int)(player.Time * 24);
                worstLag = Math.Max(worstLag, due - player.Frame);
            }

            if (clock.Elapsed.TotalSeconds - lastReport >= 30)
            {
                lastReport = clock.Elapsed.TotalSeconds;
                process.Refresh();
                Console.WriteLine($"{lastReport,5:0} s: heap {GC.GetTotalMemory(false) / 1e6:0.0} MB, working set {process.WorkingSet64 / 1e6:0} MB");
            }

            var wait = frame - TimeSpan.FromMilliseconds(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
            if (wait > TimeSpan.Zero)
            {
                Thread.Sleep(wait);
            }
        }

        process.Refresh();
        var cpu = (process.TotalProcessorTime - cpuStart).TotalSeconds / clock.Elapsed.TotalSeconds;
        Console.WriteLine($"process CPU {cpu:P1} of one core (main thread and decoder), main thread {mainTotal / frames:0.000} ms a frame on average, {mainWorst:0.000} ms at worst");
        Console.WriteLine($"picture behind the sound: at most {worstLag} frames; dropped {dropped} of {frames} frames");
    }
}
