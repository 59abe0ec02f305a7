using System.Diagnostics;
using KnottyDays.Platform.Video;

namespace KnottyDays.Bench;

/// <summary>
/// <c>dotnet run -c Release --project bench -- video-soak SECONDS</c>: plays the shipped clips one
/// after another in real time (a headless host stepped at 60 frames per second), and prints the
/// worker's CPU share, the main thread's time per frame (every frame, the first of each clip
/// included, which is also given on its own), the main thread's allocations once warm, how far the
/// picture lags the sound (the largest lag, in frames), dropped frames, and the managed heap and
/// working set each 30 seconds.
/// </summary>
internal static class VideoSoak
{
    public static void Run(double seconds)
    {
        var clips = VideoRig.ClipFiles().Select(f => new VideoClip(Path.GetFileNameWithoutExtension(f), File.ReadAllBytes(f))).ToArray();
        var rig = VideoRig.Start(withPicture: false);
        using var host = rig.Host;
        var player = rig.Player;
        var next = 0;
        var clipStarting = true;
        player.EndReached += p =>
        {
            clipStarting = true;
            next = (next + 1) % clips.Length;
            p.Clip = clips[next];
            p.Play();
        };
        // As in the game, the player exists a while before its first clip (made with the scene).
        for (var i = 0; i < 60; i++)
        {
            host.Step();
            Thread.Sleep(16);
        }

        player.Clip = clips[0];
        player.Play();

        var process = Process.GetCurrentProcess();
        var clock = Stopwatch.StartNew();
        var cpuStart = process.TotalProcessorTime;
        double mainTotal = 0, mainWorst = 0, worstLag = 0, startWorst = 0;
        var startTimes = new List<double>();
        long frames = 0, dropped = 0, starts = 0, allocatedWarm = 0, sinceStart = 0, worstAt = 0;
        var lastReport = 0.0;
        var frame = TimeSpan.FromSeconds(1 / 60.0);
        while (clock.Elapsed.TotalSeconds < seconds)
        {
            var start = Stopwatch.GetTimestamp();
            var beforeDropped = player.DroppedFrames;
            var starting = clipStarting;
            clipStarting = false;
            var allocated = GC.GetAllocatedBytesForCurrentThread();
            host.Step();
            var spent = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            mainTotal += spent;
            sinceStart = starting ? 0 : sinceStart + 1;
            if (spent > mainWorst)
            {
                mainWorst = spent;
                worstAt = sinceStart;
            }

            if (starting)
            {
                // The frame that prepares a clip (the three clips in turn).
                starts++;
                startWorst = Math.Max(startWorst, spent);
                startTimes.Add(spent);
            }
            else if (frames > 600)
            {
                allocatedWarm += GC.GetAllocatedBytesForCurrentThread() - allocated;
            }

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
        Console.WriteLine($"process CPU {cpu:P1} of one core (main thread and decoder), main thread {mainTotal / frames:0.000} ms a frame on average, {mainWorst:0.000} ms at worst (every frame; the worst was frame {worstAt} of its clip)");
        Console.WriteLine($"the {starts} frames that prepared a clip: {startWorst:0.000} ms at worst ({string.Join(", ", startTimes.Take(6).Select(t => t.ToString("0.000", System.Globalization.CultureInfo.InvariantCulture)))} ms, ...); main thread allocations after the first 10 s: {allocatedWarm / Math.Max(1, frames - 600)} bytes a frame");
        Console.WriteLine($"picture behind the sound: at most {worstLag} frames; dropped {dropped} of {frames} frames");
    }
}
