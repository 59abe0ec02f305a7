namespace KnottyDays.Platform.Flowcharts;

/// <summary>Raised when a <see cref="Draggable2D"/> is released over a target of a Drag Completed handler.</summary>
public readonly record struct DragCompletedEvent(Draggable2D DraggableObject);
