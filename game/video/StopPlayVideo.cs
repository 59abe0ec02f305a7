using KnottyDays.Platform.Flowcharts;

namespace KnottyDays.Game;

/// <summary>Stops the video: closes it (faded or at once), or rewinds it and leaves it paused on screen.</summary>
[CommandInfo("Video", "StopPlayVideo", "停止播放视频")]
[ButtonColor(58, 243, 227, 255)]
public sealed class StopPlayVideo : Command
{
    public bool needFadeOut = true;

    public bool needCloseViedeo = true;

    public override void Execute()
    {
        VideoMgr.Instance.StopPlayVideo(needFadeOut, needCloseViedeo);
        Continue();
    }

    public override string GetSummary() => "停止播放视频";
}
