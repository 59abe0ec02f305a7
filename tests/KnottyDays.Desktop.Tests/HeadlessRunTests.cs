using System.Diagnostics;

namespace KnottyDays.Desktop.Tests;

/// <summary>The executable run headless, as a bug report's replay or CI would: exit statuses and messages.</summary>
public sealed class HeadlessRunTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "knotty-headless-" + Guid.NewGuid().ToString("N"));

    public HeadlessRunTests()
    {
        Directory.CreateDirectory(_folder);
        File.WriteAllText(Path.Combine(_folder, "good.txt"), "tap @Button\nwait 0.2\nkey Escape\nquit\n");
        File.WriteAllText(Path.Combine(_folder, "missing.txt"), "wait 0.1\ntap @Nobody\n");
        File.WriteAllText(Path.Combine(_folder, "broken.txt"), "wait 0.1\ntap here 5\n");
    }

    public void Dispose()
    {
        try
        {
            Directory.Delete(_folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    [Theory]
    [InlineData(0, "Sample button clicked (1)", "--headless", "--scene", "Sample", "--script", "good.txt")]
    [InlineData(0, "language zh-Hant (ChineseTraditional)", "--headless", "--frames", "5", "--lang", "zh-Hant")]
    [InlineData(1, "missing.txt:2: no active object named \"Nobody\"", "--headless", "--scene", "Sample", "--script", "missing.txt")]
    [InlineData(2, "broken.txt:2: \"here\" is not a coordinate", "--headless", "--script", "broken.txt")]
    [InlineData(2, "cannot read the input script", "--headless", "--script", "absent.txt")]
    [InlineData(2, "no scene named \"Nowhere\"", "--headless", "--frames", "1", "--scene", "Nowhere")]
    [InlineData(2, "unknown option --fast", "--fast")]
    public async Task Exit_status_and_message(int exit, string message, params string[] args)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, WorkingDirectory = _folder };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "KnottyDays.dll"));
        start.ArgumentList.Add("--data-dir");
        start.ArgumentList.Add(Path.Combine(_folder, "data"));
        foreach (var a in args)
        {
            start.ArgumentList.Add(a);
        }

        using var process = Process.Start(start)!;
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(60));
        await process.WaitForExitAsync(timeout.Token);
        var output = await stdout + await stderr;

        Assert.True(exit == process.ExitCode, $"exit status {process.ExitCode}, expected {exit}:\n{output}");
        Assert.Contains(message, output);
        if (exit != 2)
        {
            // A run that started says once that it is silent.
            Assert.Single(output.Split('\n'), line => line.Contains("No sound device", StringComparison.Ordinal));
        }
    }
}
