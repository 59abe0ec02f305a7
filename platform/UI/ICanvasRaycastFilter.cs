using System.Numerics;
using KnottyDays.Platform.Rendering;

namespace KnottyDays.Platform.UI;

/// <summary>
/// A component beside a UI graphic that narrows where the graphic can be hit: the pointer hits the
/// graphic only inside its rectangle and where every filter on the object agrees.
/// </summary>
public interface ICanvasRaycastFilter
{
    /// <summary>True when <paramref name="screenPoint"/> (logical pixels, origin bottom left) may hit; <paramref name="eventCamera"/> is null for overlay canvases.</summary>
    bool IsRaycastLocationValid(Vector2 screenPoint, Camera? eventCamera);
}
