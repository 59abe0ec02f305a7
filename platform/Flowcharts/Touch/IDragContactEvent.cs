using KnottyDays.Platform.Physics;

namespace KnottyDays.Platform.Flowcharts;

/// <summary>A dragged object starting or stopping to touch a collider.</summary>
public interface IDragContactEvent
{
    Draggable2D DraggableObject { get; }

    Collider2D TargetCollider { get; }
}
