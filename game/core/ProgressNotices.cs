using KnottyDays.Platform.Core;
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
    private static List<ProgressNotice> Pending => Engine.Current.GetOrAddSharedService(static _ => new Reported()).Notices;

    // A type of its own, so the list has its own place among the engine's services.
    private sealed class Reported
    {
        public readonly List<ProgressNotice> Notices = [];
    }

    public static bool HasPending
    {
        get
        {
            lock (Pending)
            {
                return Pending.Count > 0;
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
