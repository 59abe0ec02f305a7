using KnottyDays.Platform.Flowcharts;
using KnottyDays.Platform.Video;

namespace KnottyDays.Game;

/// <summary>Plays a clip over the screen; when told to wait, the block goes on on the first frame after the clip ended or was skipped.</summary>
[CommandInfo("Video", "CtrlPlayVideo", "播放视频")]
[ButtonColor(58, 243, 227, 255)]
public sealed class CtrlPlayVideo : Command
{
    public VideoClip? videoClip;

    public bool needFadeIn = true;

    public bool needFadeOut;

    public bool needCloseViedeo = true;

    public bool waitUntilFinished = true;

    public override void Execute()
    {
        VideoMgr.Instance.PlayVideo(videoClip, needFadeIn);
        if (!waitUntilFinished)
        {
            Continue();
        }
    }

    protected override void OnExecutingUpdate()
    {
        if (waitUntilFinished && VideoMgr.Instance.IsPlayComplete)
        {
            VideoMgr.Instance.OnVideoPlayComplete(needFadeOut, needCloseViedeo);
            Continue();
        }
    }

    /// <summary>Without a clip the player shows its failure toast and the block goes straight on.</summary>
    protected override void Validate(CommandCheck check)
    {
        if (videoClip is null)
        {
            check.Error("no videoClip (a clip such as Videos/cat_home)");
        }
    }

    public override string GetSummary() =>
        videoClip is null ? "No videoClip" : "播放:" + videoClip.Name + " Wait:" + (waitUntilFinished ? "True" : "False");
}
