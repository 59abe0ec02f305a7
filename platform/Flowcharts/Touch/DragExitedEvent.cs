using KnottyDays.Platform.Physics;

namespace KnottyDays.Platform.Flowcharts;

/// <summary>Raised when a <see cref="Draggable2D"/> stops touching a collider.</summary>
public readonly record struct DragExitedEvent(Draggable2D DraggableObject, Collider2D TargetCollider) : IDragContactEvent;
