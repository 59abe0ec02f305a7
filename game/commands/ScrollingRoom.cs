using System.Numerics;
using KnottyDays.Platform.Core;
using KnottyDays.Platform.Inputs;
using KnottyDays.Platform.Rendering;
namespace KnottyDays.Game;

/// <summary>
/// A room taller than the screen, scrolled by dragging it up and down (or with the mouse wheel): the
/// main camera follows the drag between <see cref="top"/> and <see cref="bottom"/> (camera heights in
/// world units). Drags that start on anything of the room reach it, so a tap on a thing still taps it
/// while a drag across it scrolls. The camera starts at the top.
/// </summary>
public sealed class ScrollingRoom : Behaviour, IDragHandler, IScrollHandler
{
    [Tooltip("Highest camera height")]
    public float top;

    [Tooltip("Lowest camera height")]
    public float bottom;

    [Tooltip("World units a notch of the mouse wheel scrolls")]
    public float wheelStep = 1.5f;

    protected override void OnStart() => ScrollTo(top);

    public void OnDrag(PointerEventData eventData)
    {
        if (Camera.Main is { } camera)
        {
            // Dragging the room up shows what is below it: the camera moves against the pointer.
            ScrollTo(camera.Transform.Position.Y - (eventData.Delta.Y / camera.PixelsPerUnit));
        }
    }

    public void OnScroll(PointerEventData eventData)
    {
        if (Camera.Main is { } camera)
        {
            ScrollTo(camera.Transform.Position.Y + (eventData.ScrollDelta.Y * wheelStep));
        }
    }

    private void ScrollTo(float y)
    {
        if (Camera.Main is not { } camera)
        {
            return;
        }

        var p = camera.Transform.Position;
        camera.Transform.Position = new Vector3(p.X, Math.Clamp(y, MathF.Min(top, bottom), MathF.Max(top, bottom)), p.Z);
    }
}
