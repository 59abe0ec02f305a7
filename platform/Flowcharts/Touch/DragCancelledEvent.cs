namespace KnottyDays.Platform.Flowcharts;

/// <summary>Raised when a <see cref="Draggable2D"/> is released away from every target.</summary>
public readonly record struct DragCancelledEvent(Draggable2D DraggableObject);
