namespace KnottyDays.Platform.Hosting;

/// <summary>A subsystem run by the host at a fixed point of every frame (tweens, animators, UI layout, flowcharts).</summary>
public interface IFrameSystem
{
    void RunFrame(FrameStage stage, FrameContext context);
}
