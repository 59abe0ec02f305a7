/*
 * Tests the log file on a real temporary folder: rotation, appending, the line format, concurrent
 * writers and disk errors. Two tests open the sink through Log.StartFileLog and take it out of Log
 * before disposing it, so nothing logs to a closed sink. The third hands the sink a stream that
 * fails.
 */
using KnottyDays.Platform.Tests.Storage;
using KnottyDays.Platform.Diagnostics;

namespace KnottyDays.Platform.Tests.Diagnostics;

public class FileLogSinkTests
{
    [Fact]
    public void Lines_from_many_threads_arrive_whole_and_a_large_old_log_is_rotated_at_start()
    {
        using var temp = new TempFolder();
        string path = temp.File(FileLogSink.DefaultFileName);
        // One byte over the limit; the letters are ASCII, so the character count equals the file
        // size.
        File.WriteAllText(path, new string('x', (int)FileLogSink.RotateAtBytes + 1));

        var sink = Log.StartFileLog(temp.Path);
        Assert.NotNull(sink);
        try
        {
            Parallel.For(0, 400, i => Log.Info($"line {i} 日本語"));
            Log.Warning("last");
        }
        finally
        {
            Log.RemoveSink(sink);
            // Closes the file before it is read back below.
            sink.Dispose();
        }

        Assert.Equal(FileLogSink.RotateAtBytes + 1, new FileInfo(path + ".1").Length);
        string[] lines = File.ReadAllLines(path);
        Assert.Equal(400, lines.Count(l => l.Contains(" [Info] line ", StringComparison.Ordinal) && l.EndsWith(" 日本語", StringComparison.Ordinal)));
        // Parallel.For returns only after its 400 lines are logged, so the warning must be the
        // final line.
        Assert.Matches(@"^\d{4}-\d\d-\d\dT\d\d:\d\d:\d\d\.\d{3}Z \[Warning\] last$", lines[^1]);
    }

    [Fact]
    public void A_small_log_is_appended_to_and_the_override_path_wins()
    {
        using var temp = new TempFolder();
        string custom = temp.File("logs/run.log");
        Directory.CreateDirectory(temp.File("logs"));
        File.WriteAllText(custom, "earlier\n");

        // The second argument names the file outright, so nothing may appear under the default
        // name in the folder.
        using (var sink = Log.StartFileLog(temp.Path, custom))
        {
            sink!.Write(new LogEntry(LogLevel.Error, "boom", DateTime.UtcNow));
            Log.RemoveSink(sink);
        }

        Assert.False(File.Exists(temp.File(FileLogSink.DefaultFileName)));
        Assert.Equal("earlier", File.ReadAllLines(custom)[0]);
        Assert.EndsWith("[Error] boom", File.ReadAllLines(custom)[1], StringComparison.Ordinal);
    }

    [Fact]
    public void A_failing_disk_never_throws_into_the_game()
    {
        using var sink = new FileLogSink(new FailingStream(), "/full/disk.log");

        sink.Write(new LogEntry(LogLevel.Info, "one", DateTime.UtcNow));
        // A second write after the failure must stay quiet too, as must the Dispose at the end.
        sink.Write(new LogEntry(LogLevel.Info, "two", DateTime.UtcNow));
        // A path that cannot be opened gives null instead of an exception; on Linux /proc accepts
        // no new directories.
        Assert.Null(FileLogSink.Open("/proc/no-such-dir/forbidden.log"));
    }

    private sealed class FailingStream : MemoryStream
    {
        /// <summary>
        /// In a subclass, MemoryStream sends span writes through this overload as well, so they
        /// fail too.
        /// </summary>
        public override void Write(byte[] buffer, int offset, int count) => throw new IOException("No space left on device");
    }
}
