namespace KnottyDays.Platform.Rendering;

/// <summary>Draws a finished render list (the desktop window; a null renderer headless).</summary>
public interface IRenderer
{
    void Render(RenderList list);
}
