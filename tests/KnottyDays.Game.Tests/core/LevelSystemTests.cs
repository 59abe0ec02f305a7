/*
 * Checks how LevelSystem loads, repairs, extends and saves the player's level list, along with the
 * notices, file helpers and record text around it. A test writes the default list as a resource,
 * may plant a progress file or backup in the data folder, and calls Start; a second Start on the
 * same folder plays the part of a relaunch. Saving turns the previous Level.json into
 * Level.json.bak. Loading a damaged file sets it aside, falls back to the backup or else to the
 * defaults, and leaves a notice that TakePending hands over.
 */
using System.Text;
using KnottyDays.Platform.Diagnostics;
namespace KnottyDays.Game.Tests.core;

public sealed class LevelSystemTests : IDisposable
{
    private readonly GameFixture fx = new();

    public void Dispose() => fx.Dispose();

    /// <summary>
    /// Builds a list with Ids from 1 to count, the first few unlocked: Levels(5, 3) opens 1 to 3
    /// and locks 4 and 5. A record with Id n sits at index n - 1, which the index-based checks
    /// below depend on.
    /// </summary>
    private static string Levels(int count, int unlocked) =>
        RecordJson.Serialize(Enumerable.Range(1, count).Select(i => new Level { Id = i, Name = "Level" + i, SizeType = 0, InitScreen = 1, UnLock = i <= unlocked }));

    private LevelSystem Start()
    {
        // A new system knows nothing from earlier ones in memory, so progress seen after a second
        // Start must have come from the files.
        var system = new LevelSystem();
        system.Init();
        return system;
    }

    [Fact]
    public void The_unlocked_days_templates_are_read_one_a_step_newest_first()
    {
        // Each day's template shows a sprite of a page of its own: reading it asks for that page.
        fx.WriteResource("Jsons/Level.json", Levels(4, 3));
        fx.WriteResource("Atlas/Days.atlas.json", """
            { "version": 2,
              "pages": [ { "file": "Days.png", "width": 8, "height": 8 }, { "file": "Days.2.png", "width": 8, "height": 8 }, { "file": "Days.3.png", "width": 8, "height": 8 }, { "file": "Days.4.png", "width": 8, "height": 8 } ],
              "sprites": [ { "name": "d1", "page": 0, "rect": [0, 0, 8, 8] }, { "name": "d2", "page": 1, "rect": [0, 0, 8, 8] }, { "name": "d3", "page": 2, "rect": [0, 0, 8, 8] }, { "name": "d4", "page": 3, "rect": [0, 0, 8, 8] } ] }
            """);
        for (var day = 1; day <= 4; day++)
        {
            fx.WriteResource($"Prefabs/Levels/Level{day}.prefab.yaml", $"""
                format: 1
                root:
                  name: Level{day}
                  components:
                    - type: SpriteRenderer
                      sprite: Atlas/Days:d{day}
                """);
        }

        var asked = new List<string>();
        // The recorder must be installed before the steps run, as the page requests are made while
        // a template is read.
        fx.Host.Engine.SetService<KnottyDays.Platform.Rendering.IPagePreloader>(new Preloads(asked));
        var steps = Start().PrepareUnlockedLevels();

        var seen = new List<string[]>();
        while (steps.MoveNext())
        {
            // Copying and then clearing the list makes each entry hold the pages asked for during
            // one MoveNext. The first step reads day 3, whose sprite d3 lies on the page with
            // index 2, so it records Days.3.png.
            seen.Add([.. asked]);
            asked.Clear();
        }

        Assert.Equal([["Atlas/Days.3.png"], ["Atlas/Days.2.png"], ["Atlas/Days.png"]], seen);
    }

    /// <summary>
    /// Notes the path of each requested page and loads nothing. The pages come from an atlas
    /// resource, so a path is expected to be there.
    /// </summary>
    private sealed class Preloads(List<string> asked) : KnottyDays.Platform.Rendering.IPagePreloader
    {
        public void Preload(KnottyDays.Platform.Rendering.Texture page) => asked.Add(page.ResourcePath!);
    }

    [Fact]
    public void The_first_run_copies_the_default_text_exactly()
    {
        var text = Levels(3, 1);
        fx.WriteResource("Jsons/Level.json", text);
        var system = Start();
        Assert.Equal(3, system.Levels.Count);
        var bytes = File.ReadAllBytes(fx.DataFile("Level.json"));
        // The saved file begins with the three bytes of the UTF-8 byte-order mark. They are
        // skipped before decoding, because GetString would keep the mark as a first character and
        // the texts would differ.
        Assert.Equal([0xEF, 0xBB, 0xBF], bytes[..3]);
        Assert.Equal(text, Encoding.UTF8.GetString(bytes, 3, bytes.Length - 3));
    }

    [Fact]
    public void A_first_win_passes_the_level_unlocks_the_next_and_saves()
    {
        fx.WriteResource("Jsons/Level.json", Levels(5, 3));
        var system = Start();
        // Level 3 is the last unlocked one, so its first win must open level 4, at index 3, and
        // leave level 5 locked.
        var level3 = system.Levels[2];
        system.UpdateLevelInfo2(level3);
        Assert.True(level3.Pass);
        Assert.True(level3.UsedUnLockNewLv);
        Assert.True(system.Levels[3].UnLock);
        Assert.False(system.Levels[4].UnLock);

        // A replay unlocks nothing more but still saves.
        system.UpdateLevelInfo2(level3);
        Assert.False(system.Levels[4].UnLock);

        // Reading the list again through a new system shows that the win reached the disk and not
        // just the objects in memory.
        var reloaded = Start();
        Assert.True(reloaded.Levels[2].Pass);
        Assert.True(reloaded.Levels[3].UnLock);
    }

    [Fact]
    public void With_every_level_unlocked_a_win_sets_pass_but_not_the_unlock_flag()
    {
        fx.WriteResource("Jsons/Level.json", Levels(2, 2));
        var system = Start();
        system.UpdateLevelInfo2(system.Levels[0]);
        Assert.True(system.Levels[0].Pass);
        // No locked level was left to open, so the flag stays false: it records that a win has
        // used up its unlock, not that the level was won.
        Assert.False(system.Levels[0].UsedUnLockNewLv);
    }

    [Fact]
    public void An_update_with_more_default_levels_appends_them_and_keeps_progress()
    {
        fx.WriteResource("Jsons/Level.json", Levels(3, 1));
        var first = Start();
        first.UpdateLevelInfo2(first.Levels[0]);
        // Replaces the defaults with five levels while the data folder still holds three. Saved
        // records win over defaults with the same Id: level 2 stays unlocked although the new
        // defaults lock it, and levels 4 and 5 are added as the defaults have them.
        fx.WriteResource("Jsons/Level.json", Levels(5, 1));
        var updated = Start();
        Assert.Equal([1, 2, 3, 4, 5], updated.Levels.Select(l => l.Id));
        Assert.True(updated.Levels[0].Pass);
        Assert.True(updated.Levels[1].UnLock);
        Assert.False(updated.Levels[4].UnLock);
        // The extended list is also written back during Init, without waiting for the next win.
        Assert.Equal(5, RecordJson.ParseList<Level>(File.ReadAllText(fx.DataFile("Level.json")))!.Count);
    }

    [Theory]
    [InlineData("")]
    [InlineData("[{\"Id\":1,\"Name\":\"Lev")]
    [InlineData("not json at all")]
    [InlineData("{\"Id\":1}")]
    public void A_damaged_file_is_kept_aside_and_the_last_good_copy_is_used(string damage)
    {
        fx.WriteResource("Jsons/Level.json", Levels(3, 1));
        var system = Start();
        system.UpdateLevelInfo2(system.Levels[0]); // the save leaves the first copy as the backup
        // The second save is what puts a win into the backup. After the first, Level.json.bak
        // still holds the untouched first copy; after the second it holds level 1 as passed, which
        // is the state expected below.
        system.UpdateLevelInfo2(system.Levels[1]);
        File.WriteAllText(fx.DataFile("Level.json"), damage);

        using var log = Log.Capture();
        var reloaded = Start();
        Assert.True(reloaded.Levels[0].Pass, "the backup of the previous save is used");
        Assert.NotEmpty(log.Messages(LogLevel.Error));
        // The damaged text is not thrown away: it stays beside the progress file under a name that
        // starts with Level.json.damaged-.
        Assert.Single(Directory.GetFiles(fx.DataFolder, "Level.json.damaged-*"));
        Assert.Equal([new ProgressNotice("Level.json", ProgressRecovery.Restored)], ProgressNotices.TakePending());
    }

    /// <summary>Files that parse but break the id rule: trusting them binds wrong records to the buttons or locks day 1.</summary>
    [Theory]
    [InlineData("[{}]")]
    [InlineData("[]")]
    [InlineData("[{\"Id\":2,\"Name\":\"Level2\",\"UnLock\":true},{\"Id\":1,\"Name\":\"Level1\",\"UnLock\":true},{\"Id\":3,\"Name\":\"Level3\"}]")]
    [InlineData("[{\"Id\":1,\"Name\":\"Level1\",\"UnLock\":true},{\"Id\":1,\"Name\":\"Level1\"},{\"Id\":2,\"Name\":\"Level2\"}]")]
    [InlineData("[{\"Id\":0,\"Name\":\"Level1\",\"UnLock\":true},{\"Id\":1,\"Name\":\"Level2\"}]")]
    [InlineData("[{\"Id\":1,\"Name\":\"\",\"UnLock\":true}]")]
    public void A_parseable_file_that_breaks_the_id_rule_is_treated_as_damaged(string wrong)
    {
        // The rule needs at least one record, Ids that run 1, 2, 3 in list order, and names that
        // are not empty. The rows break it with a missing Id, an empty list, swapped Ids, a
        // repeated Id, a start at 0 and an empty name.
        fx.WriteResource("Jsons/Level.json", Levels(3, 1));
        var system = Start();
        system.UpdateLevelInfo2(system.Levels[0]);
        system.UpdateLevelInfo2(system.Levels[1]);
        File.WriteAllText(fx.DataFile("Level.json"), wrong);

        var reloaded = Start();
        Assert.Equal([1, 2, 3], reloaded.Levels.Select(l => l.Id));
        Assert.True(reloaded.Levels[0].Pass, "the backup of the previous save is used");
        Assert.True(reloaded.Levels[0].UnLock);
        Assert.Single(Directory.GetFiles(fx.DataFolder, "Level.json.damaged-*"));
        Assert.Equal([new ProgressNotice("Level.json", ProgressRecovery.Restored)], ProgressNotices.TakePending());
        // The file on disk follows the rule again as well, so the restored list was written back
        // and the next launch does not meet the same damage.
        Assert.True(LevelSystem.FollowsTheIdRule(RecordJson.ParseList<Level>(File.ReadAllText(fx.DataFile("Level.json")))!));
    }

    [Fact]
    public void Without_any_good_copy_the_defaults_are_used_and_the_damage_kept()
    {
        fx.WriteResource("Jsons/Level.json", Levels(3, 1));
        // The bad file is planted before the first Start, so no save has made a backup yet and the
        // defaults are all that is left.
        File.WriteAllText(fx.DataFile("Level.json"), "garbage");
        var system = Start();
        Assert.Equal(3, system.Levels.Count);
        Assert.NotEmpty(Directory.GetFiles(fx.DataFolder, "Level.json.damaged-*"));
        Assert.Equal([new ProgressNotice("Level.json", ProgressRecovery.StartedOver)], ProgressNotices.TakePending());
    }

    [Theory]
    [InlineData("en", "restored from its backup: Level.json.", "starts over: Card.json.")]
    [InlineData("zh-cn", "已另存并从备份恢复：Level.json。", "已另存并重新开始：Card.json。")]
    [InlineData("zh-hk", "已另存並從備份恢復：Level.json。", "已另存並重新開始：Card.json。")]
    [InlineData("jp", "バックアップから復元しました：Level.json。", "最初からやり直します：Card.json。")]
    [InlineData("ko", "백업에서 복원했습니다: Level.json.", "처음부터 시작합니다: Card.json.")]
    public void The_notice_says_whether_progress_was_restored_or_started_over(string language, string restored, string startedOver)
    {
        // Each kind of recovery gets a text of its own, with restored files first. The player must
        // not read that a file which started over was restored.
        var texts = ProgressNotices.Describe([new("Level.json", ProgressRecovery.Restored), new("Card.json", ProgressRecovery.StartedOver)], language);
        Assert.Equal(2, texts.Count);
        Assert.EndsWith(restored, texts[0], StringComparison.Ordinal);
        Assert.EndsWith(startedOver, texts[1], StringComparison.Ordinal);
        Assert.DoesNotContain("Level.json", texts[1], StringComparison.Ordinal);
        // The part before the colon, ASCII or full-width, is the wording without the file name.
        // For English that is "restored from its backup", which must not turn up in the text about
        // starting over.
        Assert.DoesNotContain(restored.Split(':', '：')[0], texts[1], StringComparison.Ordinal);

        var onlyReset = Assert.Single(ProgressNotices.Describe([new("Card.json", ProgressRecovery.StartedOver)], language));
        Assert.Equal(texts[1], onlyReset);
        Assert.Empty(ProgressNotices.Describe([], language));
    }

    [Fact]
    public void The_file_helpers_write_with_a_byte_order_mark_read_either_way_and_tidy_up()
    {
        // Neither sub nor dir exists yet, so the write has to create both folders.
        var folder = Path.Combine(fx.DataFolder, "sub", "dir");
        var file = folder + "/Tip.json";
        Assert.False(IOUtility.isFileExists(file));
        Assert.True(IOUtility.WriteAllText(file, "[1]"));
        Assert.True(IOUtility.isFileExists(file));
        Assert.False(IOUtility.isFileExists(folder), "a folder is not a file");
        // The mark takes three bytes and the text "[1]" three more. Reading drops the mark, and
        // the next lines show that a file without one reads the same way.
        Assert.Equal([0xEF, 0xBB, 0xBF, (byte)'[', (byte)'1', (byte)']'], File.ReadAllBytes(file));
        Assert.Equal("[1]", IOUtility.ReadAllText(file));
        File.WriteAllText(file, "[2]"); // no byte-order mark
        Assert.Equal("[2]", IOUtility.ReadAllText(file));
        Assert.True(IOUtility.DeleteFile(file));
        Assert.False(IOUtility.isFileExists(file));
        Assert.True(IOUtility.DeleteFile(file), "deleting what is not there is no error");
        Assert.True(IOUtility.CreateFolder(Path.Combine(fx.DataFolder, "made")));
        Assert.True(Directory.Exists(Path.Combine(fx.DataFolder, "made")));
        // A missing file gives null and does not throw, so callers have to check for it.
        Assert.Null(IOUtility.ReadAllText(Path.Combine(fx.DataFolder, "missing.json")));
    }

    /// <summary>After a crash between two saves only the backup may hold the progress: it is used, and the next save keeps it.</summary>
    [Fact]
    public void With_only_the_backup_left_its_progress_is_played_and_never_overwritten_by_the_defaults()
    {
        fx.WriteResource("Jsons/Level.json", Levels(3, 1));
        // The backup unlocks all three levels and the defaults just one, so the unlocked state
        // tells which source was used, both in memory and in the file saved afterwards.
        File.WriteAllText(fx.DataFile("Level.json.bak"), Levels(3, 3));
        var system = Start();
        Assert.All(system.Levels, l => Assert.True(l.UnLock));
        system.UpdateLevelInfo2(system.Levels[0]);

        var saved = RecordJson.ParseList<Level>(File.ReadAllText(fx.DataFile("Level.json")))!;
        Assert.All(saved, l => Assert.True(l.UnLock));
        Assert.True(saved[0].Pass);
    }

    /// <summary>A Level.json that cannot be read (here: a folder of that name) is damage, not a missing file: the backup is played and the player told.</summary>
    [Fact]
    public void An_unreadable_progress_file_is_reported_and_the_backup_used()
    {
        fx.WriteResource("Jsons/Level.json", Levels(3, 1));
        // A folder of that name makes the read fail although the path is taken, which must not be
        // mistaken for a first run with no file.
        Directory.CreateDirectory(fx.DataFile("Level.json"));
        File.WriteAllText(fx.DataFile("Level.json.bak"), Levels(3, 2));
        var system = Start();

        Assert.True(system.Levels[1].UnLock);
        Assert.Equal([new ProgressNotice("Level.json", ProgressRecovery.Restored)], ProgressNotices.TakePending());
        // The backup must be left byte for byte in its text: with Level.json unusable it is the
        // one good copy of the progress.
        Assert.Equal(Levels(3, 2), File.ReadAllText(fx.DataFile("Level.json.bak")));
    }

    /// <summary>Every save failing (a folder where Level.json should be) is told once, with the reason, in the player's language.</summary>
    [Fact]
    public void A_failing_save_is_told_once_with_its_reason()
    {
        fx.WriteResource("Jsons/Level.json", Levels(3, 1));
        var system = Start();
        // Loading has already worked; from here a folder blocks the path and each save fails.
        File.Delete(fx.DataFile("Level.json"));
        Directory.CreateDirectory(fx.DataFile("Level.json"));

        system.UpdateLevelInfo2(system.Levels[0]);
        system.UpdateLevelInfo2(system.Levels[0]);
        // Two failures have happened but one message comes out. Taking it does not rearm the
        // notice: a third failure with the same cause gives null.
        Assert.Equal("Progress cannot be saved (Level.json): a folder stands where the file should be.", ProgressNotices.TakeSaveFailure("en"));
        system.UpdateLevelInfo2(system.Levels[0]);
        Assert.Null(ProgressNotices.TakeSaveFailure("en"));
        Assert.Equal("无法保存进度（Level.json）：磁盘已满。", ProgressNotices.DescribeSaveFailure("Level.json", KnottyDays.Platform.Storage.SaveFailure.DiskFull, "zh-cn"));
    }

    [Fact]
    public void Lookups_by_position_and_name()
    {
        fx.WriteResource("Jsons/Level.json", Levels(7, 1));
        var system = Start();
        // The argument is a zero-based position and not the Id: 5 finds the record with Id 6, and
        // 7 is past the end of seven records and gives null. The name lookup is case-sensitive.
        Assert.Equal(6, system.FindLevelById(5)!.Id);
        Assert.Null(system.FindLevelById(7));
        Assert.Equal(3, system.FindLevelbyName("Level3")!.Id);
        Assert.Null(system.FindLevelbyName("level3"));
        Assert.Equal(1, system.CurrLevel.Id);
    }

    [Fact]
    public void Records_are_written_compactly_with_unicode_escapes()
    {
        var json = RecordJson.Serialize([new Level { Id = 1, Name = "第1天 \"a\"", UnLock = true }]);
        Assert.Equal("[{\"Id\":1,\"Name\":\"\\u7b2c1\\u5929 \\\"a\\\"\",\"KeySprites\":\"\",\"UsedUnLockNewLv\":false,\"Pass\":false,\"SizeType\":0,\"InitScreen\":0,\"NeedTime\":false,\"UnLock\":true}]", json);
        Assert.Equal("第1天 \"a\"", RecordJson.ParseList<Level>(json)![0].Name);
        Assert.Equal(
            "Id: 1, Name: x,KeySprites: ,UsedUnLockNewLv: False,Pass:False,SizeType: 0,InitScreen: 0,NeedTime:False, UnLock:True",
            new Level { Id = 1, Name = "x", UnLock = true }.ToString());
    }
}
