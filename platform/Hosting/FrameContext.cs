using KnottyDays.Platform.Core;
using KnottyDays.Platform.Rendering;

namespace KnottyDays.Platform.Hosting;

/// <summary>What a frame system may need: the engine and, at the render stage, the list being built.</summary>
public readonly struct FrameContext
{
    internal FrameContext(Engine engine, RenderList renderList)
    {
        Engine = engine;
        RenderList = renderList;
    }

    public Engine Engine { get; }

    /// <summary>The frame's render list; append to it at <see cref="FrameStage.Render"/>.</summary>
    public RenderList RenderList { get; }
}
