
namespace KnottyDays.Platform.Hosting;

/// <summary>Points of the frame where registered <see cref="IFrameSystem"/>s run (see <see cref="GameHost.RunFrame"/>).</summary>
public enum FrameStage
{
    /// <summary>After input is read, before pointer events.</summary>
    BeforePointerEvents,

    /// <summary>After pointer events, before the fixed steps.</summary>
    AfterPointerEvents,

    /// <summary>After the behaviours' updates, before timed sequences.</summary>
    AfterUpdate,

    /// <summary>After timed sequences: tweens.</summary>
    Tweens,

    /// <summary>After tweens: animators.</summary>
    Animators,

    /// <summary>After late updates, before the render list is built (UI layout).</summary>
    BeforeRender,

    /// <summary>After the scene's sprites were added to the render list (UI canvases append theirs here).</summary>
    Render,

    /// <summary>After end-of-frame sequences, before the destroy queue.</summary>
    EndOfFrame,
}
