using KnottyDays.Platform.Core;
using KnottyDays.Platform.Hosting;

namespace KnottyDays.Platform.Tweening;

/// <summary>Drives the tween system at the engine's tween stage.</summary>
internal sealed class TweenFrameSystem(TweenSystem system) : IFrameSystem
{
    public void RunFrame(FrameStage stage, FrameContext context) => system.Update(GameTime.DeltaTime);
}
