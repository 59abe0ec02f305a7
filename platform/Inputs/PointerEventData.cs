using System.Numerics;
using KnottyDays.Platform.Core;

namespace KnottyDays.Platform.Inputs;

/// <summary>
/// The state of the pointer, passed to every pointer handler. One instance is reused for the whole
/// run: copy what you need to keep. Positions are logical screen pixels (origin bottom left).
/// </summary>
public sealed class PointerEventData
{
    public int PointerId { get; internal set; }

    public Vector2 Position { get; internal set; }

    /// <summary>Movement since the previous event.</summary>
    public Vector2 Delta { get; internal set; }

    public Vector2 PressPosition { get; internal set; }

    public PointerButton Button { get; internal set; }

    /// <summary>Consecutive clicks on the same object, each within 0.3 s and a small distance of the last (2 = double tap).</summary>
    public int ClickCount { get; set; }

    /// <summary>Unscaled time of the last click.</summary>
    public float ClickTime { get; set; }

    /// <summary>The object that received the press (and gets the up and click).</summary>
    public SceneObject? PointerPress { get; internal set; }

    /// <summary>The object being dragged (or that would be, once past the threshold).</summary>
    public SceneObject? PointerDrag { get; internal set; }

    /// <summary>The object the pointer is over (the hovered one).</summary>
    public SceneObject? PointerEnter { get; internal set; }

    /// <summary>What was under the pointer when it went down.</summary>
    public RaycastResult PointerPressRaycast { get; internal set; }

    /// <summary>What is under the pointer now.</summary>
    public RaycastResult PointerCurrentRaycast { get; internal set; }

    /// <summary>World position of the current hit (or the pointer's world position without a hit).</summary>
    public Vector3 WorldPosition { get; internal set; }

    public bool IsPointerDown { get; internal set; }

    /// <summary>True after the drag threshold was passed and until release.</summary>
    public bool Dragging { get; internal set; }

    /// <summary>False once a drag started: the release is then no click.</summary>
    public bool EligibleForClick { get; set; }

    public Vector2 ScrollDelta { get; internal set; }

    /// <summary>Set by a handler that consumed the event.</summary>
    public bool Used { get; private set; }

    public void Use() => Used = true;

    internal void Reset() => Used = false;
}
