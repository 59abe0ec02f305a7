namespace KnottyDays.Game;

/// <summary>Full-screen video clips of levels.</summary>
public sealed class VideoMgr : ComponentSingleton<VideoMgr>
{
    /// <summary>Ends the clip that is playing, if any.</summary>
    public void SkipVideoCommand()
    {
    }
}
