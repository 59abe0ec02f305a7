namespace KnottyDays.Platform.Rendering;

/// <summary>Draws nothing; keeps the last list so tests can look at what would have been drawn.</summary>
public sealed class NullRenderer : IRenderer
{
    /// <summary>The list of the last frame (the host's list, valid until the next frame is built).</summary>
    public RenderList? LastList { get; private set; }

    public int FramesRendered { get; private set; }

    public void Render(RenderList list)
    {
        LastList = list;
        FramesRendered++;
    }
}
