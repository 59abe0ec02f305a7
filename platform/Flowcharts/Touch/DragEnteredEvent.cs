using KnottyDays.Platform.Physics;

namespace KnottyDays.Platform.Flowcharts;

/// <summary>Raised when a dragged <see cref="Draggable2D"/> starts touching a collider (a trigger contact).</summary>
public readonly record struct DragEnteredEvent(Draggable2D DraggableObject, Collider2D TargetCollider) : IDragContactEvent;
