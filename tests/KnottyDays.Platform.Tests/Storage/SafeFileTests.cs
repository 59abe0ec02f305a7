/*
 * Checks that saving a file never loses both the old and the new content, and that reading copes
 * with damage. The crash tests run SafeFile on a MemoryFileSystem, which numbers the disk steps of
 * a save and can fail or cut the power at a chosen one; the others use real files in temporary
 * folders. A save keeps the earlier file as ".bak", and a reader that finds the main file missing
 * or damaged turns to that copy. IsJson is the validity check handed to most reads, and a fixed
 * clock makes the names of set-aside files predictable.
 */
using System.Text;
using System.Text.Json;
using KnottyDays.Platform.Diagnostics;
using KnottyDays.Platform.Storage;

namespace KnottyDays.Platform.Tests.Storage;

public class SafeFileTests
{
    private const string Folder = "/data";
    private const string Target = "/data/Level.json";
    private const string OldText = "[{\"Id\":1,\"Pass\":false}]";
    private const string NewText = "[{\"Id\":1,\"Pass\":true},{\"Id\":2,\"Pass\":false}]";

    /// <summary>
    /// The UTF-8 byte order mark, which WriteText puts in front unless told otherwise.
    /// </summary>
    private static readonly byte[] s_bom = [0xEF, 0xBB, 0xBF];

    /// <summary>Every step of one save, for each fault mode, with and without an earlier file.</summary>
    public static TheoryData<FaultMode, int, bool> EveryStep()
    {
        var data = new TheoryData<FaultMode, int, bool>();
        foreach (bool hadOld in new[] { true, false })
        {
            // Runs one faultless save to learn how many steps it takes, so the cases grow by
            // themselves when the save gains a step. Seeding counts no steps, and FaultAt stays 0,
            // which no step number equals.
            var probe = NewDisk(hadOld);
            Assert.True(new SafeFile(probe).WriteText(Target, NewText));
            foreach (var mode in new[] { FaultMode.Fail, FaultMode.Crash })
            {
                // Steps are numbered from 1. A save of n steps yields n cases per mode, counted
                // separately with and without an earlier file because the two may differ in
                // length.
                for (int n = 1; n <= probe.Steps; n++)
                {
                    data.Add(mode, n, hadOld);
                }
            }
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(EveryStep))]
    public void A_fault_at_any_step_leaves_the_old_or_the_new_content(FaultMode mode, int step, bool hadOld)
    {
        var disk = NewDisk(hadOld);
        disk.FaultAt = step;
        disk.Mode = mode;
        using var log = Log.Capture();

        bool saved = false;
        // The result is kept outside the lambda because a crash leaves by exception, while an
        // ordinary I/O error must come back as false.
        var thrown = Record.Exception(() => saved = new SafeFile(disk).WriteText(Target, NewText));

        if (mode == FaultMode.Crash)
        {
            Assert.IsType<SimulatedCrashException>(thrown);
            // Drops whatever was not flushed and clears the fault, so the clean-up and the read
            // below run on a working disk, as after a restart.
            disk.Reboot();
            new SafeFile(disk).RemoveLeftoverTemporaries(Folder);
        }
        else
        {
            Assert.Null(thrown);
            Assert.False(saved);
            Assert.Single(log.Messages(LogLevel.Error), m => m.StartsWith($"Could not save {Target}: ", StringComparison.Ordinal) && m.EndsWith("the previous content is kept.", StringComparison.Ordinal));
        }

        // After a crash the clean-up above removes the temporaries. After a plain failure nobody
        // else does, so the save must have deleted its own.
        Assert.DoesNotContain(disk.AllFiles, f => f.EndsWith(SafeFile.TemporarySuffix, StringComparison.Ordinal));
        if (hadOld)
        {
            // On disk, at the path itself: other readers never see the file missing, and a failed save leaves the old bytes.
            Assert.True(disk.FileExists(Target), $"step {step} ({disk.FaultedStep}) left no file at the path");
            // A folder flush can fail after the rename, when the path already shows the new bytes
            // although the save reports false. A failure at any other step must leave the old
            // bytes in place.
            if (mode == FaultMode.Fail && disk.FaultedStep != "folder flush")
            {
                Assert.Equal(Encoding.UTF8.GetBytes(OldText), disk.ReadAllBytes(Target));
            }
        }

        // Reads as the game would, with the validity check, so a half-written file cannot pass for
        // content.
        string? found = new SafeFile(disk).ReadText(Target, IsJson);
        if (hadOld)
        {
            Assert.True(found is OldText or NewText, $"step {step} ({disk.FaultedStep}) left \"{found}\"");
            if (mode == FaultMode.Fail && disk.FaultedStep != "folder flush")
            {
                Assert.Equal(OldText, found);
            }
        }
        else
        {
            // Without an earlier file, nothing at all is also a correct outcome; a partial text is
            // not.
            Assert.True(found is null or NewText, $"step {step} ({disk.FaultedStep}) left \"{found}\"");
        }
    }

    [Fact]
    public void A_completed_save_survives_a_crash_right_after_it_and_keeps_the_old_copy_as_backup()
    {
        var disk = NewDisk(hadOld: true);
        Assert.True(new SafeFile(disk).WriteText(Target, NewText));
        // Aims at the next counted step, whatever the save took: after 8 steps it would be the
        // 9th. The delete only triggers it, and the crash comes before anything is removed.
        disk.FaultAt = disk.Steps + 1;
        disk.Mode = FaultMode.Crash;
        Assert.Throws<SimulatedCrashException>(() => disk.Delete("/data/unrelated"));
        disk.Reboot();

        // Only flushed names and bytes outlive the reboot, so this fails if a successful save left
        // out a file or folder flush.
        Assert.Equal([.. s_bom, .. Encoding.UTF8.GetBytes(NewText)], disk.ReadAllBytes(Target));
        // The seeded file had no byte order mark and the backup has none either: it holds the old
        // bytes, not a re-encoded text.
        Assert.Equal(OldText, Encoding.UTF8.GetString(disk.ReadAllBytes(Target + ".bak")));
    }

    [Fact]
    public void The_reader_falls_back_to_the_backup_when_the_main_file_is_missing()
    {
        var disk = NewDisk(hadOld: true);
        // Leaves only the backup, with nothing at the main path.
        disk.Move(Target, Target + ".bak");
        using var log = Log.Capture();

        Assert.Equal(OldText, new SafeFile(disk).ReadText(Target));
        Assert.Equal(OldText, Encoding.UTF8.GetString(new SafeFile(disk).ReadBytes(Target)!));
        Assert.Contains(log.Messages(LogLevel.Warning), m => m.Contains("backup", StringComparison.Ordinal));
    }

    [Fact]
    public void Leftover_temporary_files_are_removed_and_nothing_else()
    {
        var disk = new MemoryFileSystem();
        // A leftover is a name ending in a dot, twelve hex digits and ".saving". The first two
        // seeds match; the third has only six digits, the fourth lies in a subfolder, and the rest
        // lack the pattern, so a user's own "notes.saving" survives.
        disk.Seed("/data/Level.json.1a2b3c4d5e6f.saving", [1]);
        disk.Seed("/data/settings.json.bak.00ff00ff00ff.saving", [1]);
        disk.Seed("/data/Level.json.1a2b3c.saving", [1]);
        disk.Seed("/data/sub/Card.json.ffffffffffff.saving", [1]);
        disk.Seed("/data/Level.json", [1]);
        disk.Seed("/data/notes.saving", [1]);
        disk.Seed("/data/notes.saving.txt", [1]);
        using var log = Log.Capture();

        Assert.Equal(2, new SafeFile(disk).RemoveLeftoverTemporaries(Folder));
        Assert.Equal(["/data/Level.json", "/data/Level.json.1a2b3c.saving", "/data/notes.saving", "/data/notes.saving.txt", "/data/sub/Card.json.ffffffffffff.saving"], disk.AllFiles.Order());
        Assert.Equal(2, log.Messages(LogLevel.Info).Count(m => m.StartsWith("Removed /data/", StringComparison.Ordinal)));
    }

    /// <summary>A main file that exists but cannot be read is damage: set aside, the backup used, and no later save copies it over the backup.</summary>
    [Fact]
    public void An_unreadable_file_is_set_aside_and_never_replaces_the_backup()
    {
        var disk = NewDisk(hadOld: true);
        disk.Seed(Target + ".bak", Encoding.UTF8.GetBytes(OldText));
        // The file still exists but reading it throws, so a save cannot copy it to the backup
        // first.
        disk.Unreadable.Add(Target);
        var files = new SafeFile(disk);

        // Refusing is the point: going on would replace a file whose content could not be
        // preserved.
        Assert.False(files.Write(Target, [1, 2, 3], out var failure));
        Assert.Equal(SaveFailure.NotWritable, failure);
        Assert.Equal(OldText, Encoding.UTF8.GetString(disk.ReadAllBytes(Target + ".bak")));

        using var log = Log.Capture();
        // The read, not the save, moves the bad file out of the way. That frees the path, so the
        // next save succeeds.
        Assert.Equal(OldText, files.ReadText(Target, IsJson, out bool damaged));
        Assert.True(damaged);
        Assert.False(disk.FileExists(Target));
        Assert.Contains(disk.AllFiles, f => f.StartsWith(Target + SafeFile.DamagedInfix, StringComparison.Ordinal));
        Assert.True(files.WriteText(Target, NewText));
        // With no main file left to back up, the save leaves the good backup alone.
        Assert.Equal(OldText, Encoding.UTF8.GetString(disk.ReadAllBytes(Target + ".bak")));
    }

    [Fact]
    public void Saved_files_and_their_backups_are_readable_by_their_owner_only()
    {
        if (OperatingSystem.IsWindows())
        {
            return; // no file modes
        }

        string folder = Directory.CreateTempSubdirectory("knotty-mode-").FullName;
        try
        {
            string path = Path.Combine(folder, "Level.json");
            Assert.True(SafeFile.Default.WriteText(path, OldText));
            // The second save is what creates the backup; the first had no earlier file to keep.
            Assert.True(SafeFile.Default.WriteText(path, NewText));
            foreach (string file in (string[])[path, path + ".bak"])
            {
                Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(file));
            }

            // A folder at the target path gets its own failure value, distinct from NotWritable.
            Assert.Equal(SaveFailure.NotAFile, WriteInto(Path.Combine(folder, "sub")));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }

        static SaveFailure WriteInto(string directory)
        {
            Directory.CreateDirectory(directory);
            SafeFile.Default.Write(directory, [1], out var failure);
            return failure;
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Text_is_read_with_or_without_a_byte_order_mark(bool bom)
    {
        using var folder = new TempFolder();
        string text = "{\"Name\":\"第一天 – Day 1\"}";
        // The expected text has no mark in either case, so a reader that kept it as a leading
        // character would fail here.
        File.WriteAllBytes(folder.File("a.json"), [.. bom ? s_bom : [], .. Encoding.UTF8.GetBytes(text)]);

        Assert.Equal(text, SafeFile.Default.ReadText(folder.File("a.json"), IsJson));
    }

    [Fact]
    public void Written_text_starts_with_the_byte_order_mark_only_when_asked()
    {
        using var folder = new TempFolder();
        Assert.True(SafeFile.Default.WriteText(folder.File("with.json"), "é"));
        Assert.True(SafeFile.Default.WriteText(folder.File("without.json"), "é", byteOrderMark: false));

        // The letter takes two bytes in UTF-8, C3 A9, so the files are five and two bytes long.
        Assert.Equal(new byte[] { 0xEF, 0xBB, 0xBF, 0xC3, 0xA9 }, File.ReadAllBytes(folder.File("with.json")));
        Assert.Equal(new byte[] { 0xC3, 0xA9 }, File.ReadAllBytes(folder.File("without.json")));
    }

    /// <summary>
    /// Each row must be refused for its own reason. The cut text is [{"Id":1,"Pass" and stops
    /// before the value. The invalid UTF-8 row would still parse as JSON if the bad byte were
    /// swapped for a replacement character, so decoding has to be strict. The 64 zeros decode
    /// without error and are caught only by the JSON check.
    /// </summary>
    public static TheoryData<string, byte[]> DamagedFiles() => new()
    {
        { "empty", [] },
        { "cut short", Encoding.UTF8.GetBytes(NewText[..15]) },
        { "garbage", [0x13, 0x37, 0x42, 0x00, 0x7F, 0x01] },
        { "invalid UTF-8", [.. Encoding.UTF8.GetBytes("[{\"Name\":\""), 0xC3, 0x28, .. Encoding.UTF8.GetBytes("\"}]")] },
        { "UTF-16", [.. Encoding.Unicode.GetPreamble(), .. Encoding.Unicode.GetBytes(NewText)] },
        { "zero-filled after a crash", new byte[64] },
    };

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void A_damaged_file_is_set_aside_and_the_backup_is_used(string kind, byte[] damaged)
    {
        using var folder = new TempFolder();
        string path = folder.File("Level.json");
        File.WriteAllBytes(path, damaged);
        File.WriteAllText(path + ".bak", OldText);
        // Fixed, because the set-aside name carries the UTC time down to the second.
        var clock = new DateTime(2026, 5, 1, 12, 30, 0, DateTimeKind.Utc);
        using var log = Log.Capture();

        string? found = new SafeFile(PhysicalFileSystem.Instance, () => clock).ReadText(path, IsJson);

        Assert.Equal(OldText, found);
        string keptAs = path + ".damaged-20260501T123000Z";
        // Set aside byte for byte, so the damaged content can still be examined or rescued by
        // hand.
        Assert.Equal(damaged, File.ReadAllBytes(keptAs));
        Assert.False(File.Exists(path), kind);
        Assert.Contains(log.Messages(LogLevel.Error), m => m.StartsWith($"{path} is damaged", StringComparison.Ordinal) && m.EndsWith($"kept as {keptAs}.", StringComparison.Ordinal));
    }

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void A_damaged_file_without_a_good_backup_reads_as_not_found_and_is_never_overwritten(string kind, byte[] damaged)
    {
        using var folder = new TempFolder();
        string path = folder.File("Card.json");
        File.WriteAllBytes(path, damaged);
        // The backup is bad as well, which forces the reader through both copies; each is then
        // kept under its own name.
        File.WriteAllBytes(path + ".bak", damaged);
        var clock = new DateTime(2026, 5, 1, 12, 30, 0, DateTimeKind.Utc);
        var files = new SafeFile(PhysicalFileSystem.Instance, () => clock);
        using var log = Log.Capture();

        Assert.Null(files.ReadText(path, IsJson));
        // Saving must work again after total loss, and the checks below show that it touches
        // neither damaged copy.
        Assert.True(files.WriteText(path, NewText), kind);

        Assert.Equal(damaged, File.ReadAllBytes(path + ".damaged-20260501T123000Z"));
        Assert.Equal(damaged, File.ReadAllBytes(path + ".bak.damaged-20260501T123000Z"));
        Assert.Contains($"No usable copy of {path} is left; defaults are used.", log.Messages(LogLevel.Error));
    }

    [Fact]
    public void Damaged_copies_set_aside_in_the_same_second_do_not_replace_each_other()
    {
        using var folder = new TempFolder();
        string path = folder.File("TextTip.json");
        var clock = new DateTime(2026, 5, 1, 12, 30, 0, DateTimeKind.Utc);
        var files = new SafeFile(PhysicalFileSystem.Instance, () => clock);
        File.WriteAllText(path, "first");
        // "first" is not JSON and there is no backup, so the result is null; the call matters only
        // for setting the file aside.
        files.ReadText(path, IsJson);
        File.WriteAllText(path, "second");
        files.ReadText(path, IsJson);

        Assert.Equal("first", File.ReadAllText(path + ".damaged-20260501T123000Z"));
        // The clock has not moved, so the plain name is taken and the second copy gets "-2".
        Assert.Equal("second", File.ReadAllText(path + ".damaged-20260501T123000Z-2"));
    }

    /// <summary>
    /// Seeds the old text as durable and without a byte order mark. No step has been counted yet,
    /// so FaultAt = 1 means the first step of the save itself.
    /// </summary>
    private static MemoryFileSystem NewDisk(bool hadOld)
    {
        var disk = new MemoryFileSystem();
        disk.CreateDirectory(Folder);
        if (hadOld)
        {
            disk.Seed(Target, Encoding.UTF8.GetBytes(OldText));
        }

        return disk;
    }

    /// <summary>
    /// Tests syntax only, not the shape of the data. A parse error becomes false because the reader
    /// wants a verdict, not an exception.
    /// </summary>
    private static bool IsJson(string text)
    {
        try
        {
            using var _ = JsonDocument.Parse(text);
            return true;
        }
        catch (JsonException)
        {
            return false;
        }
    }
}
