/*
 * Starts the built game as a separate process and judges it by its exit status and by what it
 * prints. The constructor fills a temporary folder with input scripts, good and bad, and RunGame
 * makes that folder the working directory, so the tests can name the files without a path. Unless
 * a test passes its own data folder, RunGame supplies one inside the same temporary folder, which
 * keeps the player's real progress out of reach. One theory calls the signal decision directly,
 * without a process.
 */
using System.Diagnostics;

namespace KnottyDays.Desktop.Tests;

/// <summary>The executable run headless, as a bug report's replay or CI would: exit statuses and messages.</summary>
public sealed class HeadlessRunTests : IDisposable
{
    /// <summary>The first Ctrl+C asks the loop to quit; a second one, or a termination while a frame is stuck, ends at once.</summary>
    [Theory]
    [InlineData(false, false, 10.0, false)]
    [InlineData(false, true, 0.1, false)]
    [InlineData(false, true, 10.0, true)]
    [InlineData(true, false, 0.0, true)]
    [InlineData(true, true, 0.0, true)]
    public void A_signal_ends_the_process_at_once_only_when_the_loop_may_never_see_it(bool alreadyInterrupted, bool terminate, double frameSeconds, bool atOnce) =>
        Assert.Equal(atOnce, DesktopApp.EndsAtOnce(alreadyInterrupted, terminate, TimeSpan.FromSeconds(frameSeconds)));

    /// <summary>
    /// The test framework builds a new instance for each case, so each gets a folder of its own and
    /// its files are written afresh.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "knotty-headless-" + Guid.NewGuid().ToString("N"));

    public HeadlessRunTests()
    {
        Directory.CreateDirectory(_folder);
        File.WriteAllText(Path.Combine(_folder, "good.txt"), "tap @Button\nwait 0.2\nkey Escape\nquit\n");
        File.WriteAllText(Path.Combine(_folder, "missing.txt"), "wait 0.1\ntap @Nobody\n");
        File.WriteAllText(Path.Combine(_folder, "broken.txt"), "wait 0.1\ntap here 5\n");
        // The text holds a terminal control sequence that would set the window title if it were
        // printed raw. The run must report it in escaped form.
        File.WriteAllText(Path.Combine(_folder, "escape.txt"), "wait 0.1\ntap \u001b]0;owned\u0007here 5\n");
        File.WriteAllText(Path.Combine(_folder, "escape-name.txt"), "wait 0.1\ntap @\"\u001b[2JNobody\"\n");
        File.WriteAllText(Path.Combine(_folder, "outside.txt"), "wait 0.1\nscreenshot ../outside.png\n");
        File.WriteAllText(Path.Combine(_folder, "nul.txt"), "wait 0.1\nscreenshot a\0b.png\n");
        File.WriteAllText(Path.Combine(_folder, "linked.txt"), "wait 0.1\nscreenshot elsewhere/a.png\n");
        File.WriteAllText(Path.Combine(_folder, "a-file"), "not a folder");
        // The link's target lies beside the test folder and not in it. A path such as
        // elsewhere/a.png looks as if it stays inside, yet following the link leads out, so
        // checking the text for ".." would not catch it.
        Directory.CreateDirectory(_folder + "-elsewhere");
        File.CreateSymbolicLink(Path.Combine(_folder, "elsewhere"), _folder + "-elsewhere");
        // Opening a named pipe for reading blocks until someone writes to it. The game has to
        // notice what kind of file it is first, or the case would hang until the timeout.
        using var mkfifo = Process.Start("mkfifo", Path.Combine(_folder, "fifo.txt"));
        // Without the wait a test could start before the pipe exists and get the message for a
        // missing script instead.
        mkfifo.WaitForExit();
    }

    public void Dispose()
    {
        try
        {
            Directory.Delete(_folder, recursive: true);
            // Needs its own delete, because a recursive delete removes the symbolic link without
            // following it.
            Directory.Delete(_folder + "-elsewhere", recursive: true);
        }
        catch (IOException)
        {
        }
    }

    /// <summary>
    /// The cases use three statuses: 0 for a run that finished, 1 for a script step that failed
    /// while the game was running, and 2 for input refused before the game started. The number
    /// after a script's name is the line in that script, so broken.txt:2 points at "tap here 5".
    /// </summary>
    [Theory]
    [InlineData(0, "Sample button clicked (1)", "--headless", "--scene", "Sample", "--script", "good.txt")]
    [InlineData(0, "language zh-Hant (ChineseTraditional)", "--headless", "--frames", "5", "--lang", "zh-Hant")]
    [InlineData(1, "missing.txt:2: no active object named \"Nobody\"", "--headless", "--scene", "Sample", "--script", "missing.txt")]
    [InlineData(2, "broken.txt:2: \"here\" is not a coordinate", "--headless", "--script", "broken.txt")]
    [InlineData(2, "cannot read the input script", "--headless", "--script", "absent.txt")]
    [InlineData(2, "no scene named \"Nowhere\"", "--headless", "--frames", "1", "--scene", "Nowhere")]
    [InlineData(2, "no scene named \"No\\x1B[2Jwhere\"", "--headless", "--frames", "1", "--scene", "No\u001b[2Jwhere")]
    [InlineData(2, "unknown option --fast", "--fast")]
    [InlineData(2, "escape.txt:2: \"\\x1B]0;owned\\x07here\" is not a coordinate", "--headless", "--script", "escape.txt")]
    [InlineData(1, "escape-name.txt:2: no active object named \"\\x1B[2JNobody\"", "--headless", "--scene", "Sample", "--script", "escape-name.txt")]
    [InlineData(2, "outside.txt:2: screenshot \"../outside.png\" refused", "--headless", "--script", "outside.txt")]
    [InlineData(2, "nul.txt:2: screenshot \"a\\x00b.png\" refused", "--headless", "--script", "nul.txt")]
    [InlineData(2, "linked.txt:2: screenshot \"elsewhere/a.png\" refused", "--headless", "--script", "linked.txt")]
    [InlineData(2, "not a regular file", "--headless", "--script", "fifo.txt")]
    [InlineData(2, "larger than 4096 KiB", "--headless", "--script", "/dev/zero")]
    [InlineData(2, "a-file is a file, not a folder", "--data-dir", "a-file", "--headless", "--frames", "1")]
    [InlineData(2, "a-file/data cannot be used", "--data-dir", "a-file/data", "--headless", "--frames", "1")]
    public async Task Exit_status_and_message(int exit, string message, params string[] args)
    {
        var (code, output) = await RunGame(args);

        // A plain equality assertion would show two numbers; this way a failure also prints what
        // the game said.
        Assert.True(exit == code, $"exit status {code}, expected {exit}:\n{output}");
        Assert.Contains(message, output);
        Assert.DoesNotContain('\u001b', output); // nothing from a script reaches the terminal raw
        if (exit != 2)
        {
            // A run that started says once that it is silent.
            Assert.Single(output.Split('\n'), line => line.Contains("No sound device", StringComparison.Ordinal));
        }
    }

    [Theory]
    [InlineData("--version")]
    [InlineData("--help")]
    public async Task The_version_is_one_line_of_its_own_and_heads_the_help(string option)
    {
        var (code, output) = await RunGame(option);
        Assert.Equal(0, code);
        var first = output.Split('\n')[0];
        // Three numbers, then optionally one to seven hexadecimal digits in brackets. The anchors
        // reject anything else on the line.
        Assert.Matches(@"^Knotty Days \d+\.\d+\.\d+( \([0-9a-f]{1,7}\))?$", first);
        if (option == "--version")
        {
            // With --version nothing may follow the first line except its line end, so that other
            // programs can read the output whole.
            Assert.Equal(first, output.TrimEnd('\n'));
        }
    }

    [Fact]
    public async Task Reset_moves_progress_and_settings_aside_and_the_game_starts_as_on_a_first_run()
    {
        // The same folder RunGame passes by default, so the run finds the progress prepared here.
        var data = Path.Combine(_folder, "data");
        Directory.CreateDirectory(data);
        // One level marked as passed. The text is compared whole with the copy moved aside, and
        // its Pass value must not show up in the new run's file.
        const string won = "[{\"Id\":1,\"Name\":\"Level1\",\"KeySprites\":\"level_pic_1\",\"UsedUnLockNewLv\":true,\"Pass\":true,\"SizeType\":0,\"InitScreen\":1,\"NeedTime\":false,\"UnLock\":true}]";
        File.WriteAllText(Path.Combine(data, "Level.json"), won);
        File.WriteAllText(Path.Combine(data, "settings.json"), "{\"version\":1,\"values\":{\"_FirstEnterLevel\":{\"int\":1}}}");
        File.WriteAllText(Path.Combine(data, "knotty-days.log"), "an earlier run\n");

        var (code, output) = await RunGame("--reset-progress", "--headless", "--frames", "120");

        Assert.Equal(0, code);
        Assert.Single(output.Split('\n'), line => line.StartsWith("KnottyDays: progress and settings moved to", StringComparison.Ordinal));
        // Exactly one such folder may exist; its name varies, hence the pattern.
        var aside = Assert.Single(Directory.GetDirectories(data, "reset-*"));
        Assert.Equal(won, File.ReadAllText(Path.Combine(aside, "Level.json"))); // nothing lost
        Assert.True(File.Exists(Path.Combine(aside, "settings.json")));
        Assert.Contains("an earlier run", File.ReadAllText(Path.Combine(data, "knotty-days.log"))); // the log stays
        // The run that followed started from the defaults: day 1 not won.
        if (File.Exists(Path.Combine(data, "Level.json")))
        {
            Assert.DoesNotContain("\"Pass\":true", File.ReadAllText(Path.Combine(data, "Level.json")));
        }
    }

    /// <summary>
    /// Runs the game to its end and returns the exit status with standard output followed by
    /// standard error. The two are joined afterwards, so their order in the text says nothing about
    /// which line was printed first.
    /// </summary>
    private async Task<(int Exit, string Output)> RunGame(params string[] args)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, WorkingDirectory = _folder };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "KnottyDays.dll"));
        // Added before the caller's arguments, and left out when the caller names a folder, so
        // that the option is not given twice.
        if (!args.Contains("--data-dir"))
        {
            start.ArgumentList.Add("--data-dir");
            start.ArgumentList.Add(Path.Combine(_folder, "data"));
        }

        foreach (var a in args)
        {
            // Each argument goes over as it is, with no shell or quoting in between, so control
            // characters and spaces reach the game unchanged.
            start.ArgumentList.Add(a);
        }

        using var process = Process.Start(start)!;
        // Both reads start before the wait. If a pipe were left to fill up, the game would block
        // on writing and never exit.
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        // A game that hangs makes the wait throw after a minute, which fails the test instead of
        // stalling the whole run.
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(60));
        await process.WaitForExitAsync(timeout.Token);
        return (process.ExitCode, await stdout + await stderr);
    }
}
