using System.Diagnostics;
namespace KnottyDays.Desktop.Tests;

/// <summary>
/// Runs the real executable in a window for the window tests: on the display there is, else inside
/// a private Xvfb display, retried when several test runs race for a display number. Without either
/// the test is skipped, unless KNOTTY_REQUIRE_WINDOW_TEST=1 (CI) makes that a failure. A session of
/// its own (<see cref="Session"/>) drives the window from the outside with xdotool.
/// </summary>
internal static class WindowRun
{
    private const string Screen = "-screen 0 1280x1024x24";

    /// <summary>The game built beside the tests.</summary>
    public static string Game
    {
        get
        {
            var game = Path.Combine(AppContext.BaseDirectory, "KnottyDays.dll");
            Assert.True(File.Exists(game), $"{game} is missing");
            return game;
        }
    }

    /// <summary>Runs the game with <paramref name="args"/> to its end: its exit status and everything it printed.</summary>
    public static (int Exit, string Output) RunGame(params string[] args)
    {
        var start = new ProcessStartInfo { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            start.FileName = "dotnet";
        }
        else if (FindOnPath("xvfb-run") is { } xvfb)
        {
            start.FileName = xvfb;
            // xvfb-run's own status replaces the game's when its clean-up fails (status 5, "problem
            // while cleaning up temporary directory", seen when the game ends within a second), so the
            // game's status is printed on a line of its own and read from there.
            foreach (var a in (string[])["-a", "-s", Screen, "sh", "-c", "dotnet \"$@\"; s=$?; echo \"" + StatusMarker + "$s\" >&2; exit $s", "sh"])
            {
                start.ArgumentList.Add(a);
            }
        }
        else
        {
            const string reason = "no X display and no xvfb-run: the window test cannot run (install xvfb)";
            Assert.False(Environment.GetEnvironmentVariable("KNOTTY_REQUIRE_WINDOW_TEST") == "1", reason + ", and KNOTTY_REQUIRE_WINDOW_TEST=1 requires it");
            Skip.If(true, reason);
        }

        start.ArgumentList.Add(Game);
        foreach (var a in args)
        {
            start.ArgumentList.Add(a);
        }

        var (exit, output) = RunWithRetry(start);
        var marker = output.LastIndexOf(StatusMarker, StringComparison.Ordinal);
        if (marker >= 0)
        {
            var digits = output.AsSpan(marker + StatusMarker.Length);
            var end = 0;
            while (end < digits.Length && char.IsAsciiDigit(digits[end]))
            {
                end++;
            }

            if (int.TryParse(digits[..end], out var status))
            {
                exit = status;
            }
        }

        return (exit, output);
    }

    private const string StatusMarker = "[window-run] game exit status ";

    /// <summary>
    /// Runs the bash <paramref name="session"/> inside a private Xvfb display (skipped without
    /// xvfb-run and xdotool) and returns what it printed. The session may call
    /// <c>open_game SECONDS ARGS...</c>: it starts the game with ARGS in the background (<c>$pid</c>),
    /// finds its window (<c>$wid</c>) and gives it SECONDS to draw its first frames, since the window
    /// shows before the scene's first frames are drawn and a busy machine takes a while.
    /// </summary>
    public static string Session(string session)
    {
        var xvfb = FindOnPath("xvfb-run");
        Skip.If(xvfb is null || FindOnPath("xdotool") is null, "needs xvfb-run and xdotool to drive the window from outside");
        var preamble = $$"""
            open_game() {
              local settle=$1; shift
              dotnet '{{Game}}' "$@" &
              pid=$!
              for i in $(seq 100); do wid=$(xdotool search --name 'Knotty Days' 2>/dev/null | head -1); [ -n "$wid" ] && break; sleep 0.1; done
              sleep "$settle"
            }

            """;
        var start = new ProcessStartInfo(xvfb!) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in (string[])["-a", "-s", Screen, "bash", "-c", preamble + session])
        {
            start.ArgumentList.Add(a);
        }

        return RunWithRetry(start).Output;
    }

    /// <summary>Several test runs starting Xvfb at the same moment can race for a display number: try again then.</summary>
    private static (int Exit, string Output) RunWithRetry(ProcessStartInfo start)
    {
        for (var attempt = 1; ; attempt++)
        {
            var (exit, output) = Run(start);
            if (attempt < 3 && output.Contains("Xvfb failed to start", StringComparison.Ordinal))
            {
                continue;
            }

            return (exit, output);
        }
    }

    private static (int Exit, string Output) Run(ProcessStartInfo start)
    {
        using var process = Process.Start(start)!;
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(TimeSpan.FromSeconds(90)))
        {
            process.Kill(entireProcessTree: true);
            Assert.Fail("the game did not end within 90 s");
        }

        process.WaitForExit();
        return (process.ExitCode, stdout.Result + stderr.Result);
    }

    private static string? FindOnPath(string name)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? string.Empty).Split(Path.PathSeparator))
        {
            var candidate = Path.Combine(dir, name);
            if (dir.Length > 0 && File.Exists(candidate))
            {
                return candidate;
            }
        }

        return null;
    }
}
