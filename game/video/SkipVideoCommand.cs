using KnottyDays.Platform.Core;
using KnottyDays.Platform.Flowcharts;

namespace KnottyDays.Game;

/// <summary>
/// Placed right before a level's play commands: after the player restarted the level from the menu
/// or the result panel, it jumps <see cref="SkipIndex"/> commands forward once (and disarms the flag).
/// </summary>
[CommandInfo("Video", "SkipVideo", "跳过播放视频,在播放视频前添加此命令")]
public sealed class SkipVideoCommand : Command
{
    [Tooltip("跳到指定索引,默认为2")]
    public int SkipIndex = 2;

    public override void Execute()
    {
        var videos = VideoMgr.Instance;
        if (!videos.IsSkipVideoCommand)
        {
            Continue();
            return;
        }

        videos.IsSkipVideoCommand = false;
        Continue(CommandIndex + SkipIndex);
    }

    /// <summary>The command it skips to lies in this block (its end at the furthest).</summary>
    protected override void Validate(CommandCheck check) => check.CheckCommandIndex(CommandIndex + SkipIndex, $"SkipIndex {SkipIndex}: command");

    public override string GetSummary() => "跳到索引 ： " + (CommandIndex + SkipIndex);
}
