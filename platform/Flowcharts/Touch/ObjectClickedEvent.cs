namespace KnottyDays.Platform.Flowcharts;

/// <summary>Raised by a <see cref="Clickable2D"/> when it is tapped.</summary>
public readonly record struct ObjectClickedEvent(Clickable2D ClickableObject);
