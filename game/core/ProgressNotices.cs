using KnottyDays.Platform.Core;
using KnottyDays.Platform.Storage;

namespace KnottyDays.Game;

/// <summary>What became of a progress file found damaged.</summary>
public enum ProgressRecovery
{
    /// <summary>The last good copy (the backup of the previous save) was used.</summary>
    Restored,

    /// <summary>No good copy existed: that progress started over from the defaults.</summary>
    StartedOver,
}

/// <summary>One damaged progress file and what was done about it; the damaged file itself is always kept aside.</summary>
public readonly record struct ProgressNotice(string FileName, ProgressRecovery Recovery);

/// <summary>
/// Progress files found damaged during this run (the running engine's). The home panel shows one toast for them when it
/// appears, saying truthfully what happened: progress restored from the backup, or started over.
/// </summary>
public static class ProgressNotices
{
    private static Reported State => Engine.Current.GetOrAddSharedService(static _ => new Reported());

    private static List<ProgressNotice> Pending => State.Notices;

    // A type of its own, so the list has its own place among the engine's services.
    private sealed class Reported
    {
        public readonly List<ProgressNotice> Notices = [];

        // Save failures already told this run, by reason, and the one still to tell.
        public readonly HashSet<SaveFailure> SaveFailuresTold = [];
        public (string FileName, SaveFailure Failure)? SaveFailure;
    }

    public static bool HasPending
    {
        get
        {
            lock (Pending)
            {
                return Pending.Count > 0 || State.SaveFailure is not null;
            }
        }
    }

    public static void Report(string fileName, ProgressRecovery recovery)
    {
        lock (Pending)
        {
            Pending.RemoveAll(n => n.FileName == fileName);
            Pending.Add(new ProgressNotice(fileName, recovery));
        }
    }

    /// <summary>
    /// A progress file could not be saved. Every later save would fail the same way and the session's
    /// progress be lost at quit, so the player is told (once a run for each reason) that progress
    /// cannot be saved and why; see <see cref="TakeSaveFailure"/>.
    /// </summary>
    public static void ReportSaveFailure(string fileName, SaveFailure failure)
    {
        var state = State;
        lock (Pending)
        {
            if (state.SaveFailuresTold.Add(failure))
            {
                state.SaveFailure = (fileName, failure);
            }
        }
    }

    /// <summary>The save failure to tell the player, once; null when there is none new.</summary>
    public static string? TakeSaveFailure(string languageCode)
    {
        (string FileName, SaveFailure Failure)? failure;
        var state = State;
        lock (Pending)
        {
            failure = state.SaveFailure;
            state.SaveFailure = null;
        }

        return failure is { } f ? DescribeSaveFailure(f.FileName, f.Failure, languageCode) : null;
    }

    /// <summary>"Progress cannot be saved (Level.json): the disk is full." in the language of <paramref name="languageCode"/>.</summary>
    public static string DescribeSaveFailure(string fileName, SaveFailure failure, string languageCode)
    {
        var (lead, notWritable, full, notAFile, other, fullStop) = languageCode switch
        {
            "zh-cn" => ("无法保存进度（{0}）：", "数据文件夹无法写入", "磁盘已满", "该位置是文件夹而不是文件", "磁盘拒绝写入", "。"),
            "zh-hk" => ("無法保存進度（{0}）：", "資料夾無法寫入", "磁碟已滿", "該位置是資料夾而不是檔案", "磁碟拒絕寫入", "。"),
            "jp" => ("進行状況を保存できません（{0}）：", "データフォルダーに書き込めません", "ディスクがいっぱいです", "ファイルの場所にフォルダーがあります", "ディスクが書き込みを拒否しました", "。"),
            "ko" => ("진행 상황을 저장할 수 없습니다({0}): ", "데이터 폴더에 쓸 수 없습니다", "디스크가 가득 찼습니다", "파일 자리에 폴더가 있습니다", "디스크가 저장을 거부했습니다", "."),
            _ => ("Progress cannot be saved ({0}): ", "the data folder cannot be written", "the disk is full", "a folder stands where the file should be", "the disk refused it", "."),
        };
        var reason = failure switch
        {
            SaveFailure.NotWritable => notWritable,
            SaveFailure.DiskFull => full,
            SaveFailure.NotAFile => notAFile,
            _ => other,
        };
        return string.Format(System.Globalization.CultureInfo.InvariantCulture, lead, fileName) + reason + fullStop;
    }

    /// <summary>The damaged files reported since the last call, and forgets them.</summary>
    public static IReadOnlyList<ProgressNotice> TakePending()
    {
        lock (Pending)
        {
            var taken = Pending.ToArray();
            Pending.Clear();
            return taken;
        }
    }

    /// <summary>
    /// The toast texts for the notices in the language of <paramref name="languageCode"/> ("zh-cn",
    /// "zh-hk", "jp", "ko", else English): one for the files restored from their backup, one for those
    /// that started over, each short enough for a toast's two lines.
    /// </summary>
    public static IReadOnlyList<string> Describe(IReadOnlyList<ProgressNotice> notices, string languageCode)
    {
        var (restored, startedOver, listSeparator, fullStop) = languageCode switch
        {
            "zh-cn" => ("存档损坏，已另存并从备份恢复：", "存档损坏且无可用备份，已另存并重新开始：", "、", "。"),
            "zh-hk" => ("存檔損壞，已另存並從備份恢復：", "存檔損壞且無可用備份，已另存並重新開始：", "、", "。"),
            "jp" => ("破損したセーブを別に保存し、バックアップから復元しました：", "破損したセーブを別に保存し、最初からやり直します：", "、", "。"),
            "ko" => ("손상된 저장 파일을 따로 보관하고 백업에서 복원했습니다: ", "손상된 저장 파일을 따로 보관했고, 백업이 없어 처음부터 시작합니다: ", ", ", "."),
            _ => ("A damaged save was set aside and restored from its backup: ", "A damaged save was set aside; with no good backup it starts over: ", ", ", "."),
        };
        var texts = new List<string>(2);
        foreach (var (recovery, lead) in (ReadOnlySpan<(ProgressRecovery, string)>)[(ProgressRecovery.Restored, restored), (ProgressRecovery.StartedOver, startedOver)])
        {
            var files = notices.Where(n => n.Recovery == recovery).Select(n => n.FileName).ToList();
            if (files.Count > 0)
            {
                texts.Add(lead + string.Join(listSeparator, files) + fullStop);
            }
        }

        return texts;
    }
}
