namespace KnottyDays.Platform.Flowcharts;

/// <summary>Raised when a drag of a <see cref="Draggable2D"/> begins.</summary>
public readonly record struct DragStartedEvent(Draggable2D DraggableObject);
