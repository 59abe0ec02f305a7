using System.Numerics;

namespace KnottyDays.Platform.Inputs;

/// <summary>
/// The input device seam. The host calls <see cref="BeginFrame"/> once at the start of each frame; the
/// device then reports the pointer changes of that frame, in order, and the key state. Positions are
/// logical screen pixels with the origin at the bottom left, y up (the window converts from its own).
/// </summary>
public interface IInput
{
    void BeginFrame();

    /// <summary>Pointer changes since the last frame, in the order they happened.</summary>
    int PointerEventCount { get; }

    PointerInputEvent GetPointerEvent(int index);

    /// <summary>Where the pointer is now.</summary>
    Vector2 PointerPosition { get; }

    /// <summary>True while the (left) button or a finger is down.</summary>
    bool IsPointerDown { get; }

    /// <summary>Wheel movement this frame (positive: away from the user).</summary>
    Vector2 ScrollDelta { get; }

    /// <summary>True in the frame the key went down.</summary>
    bool WasKeyPressed(Key key);

    /// <summary>True while the key is held.</summary>
    bool IsKeyHeld(Key key);
}
