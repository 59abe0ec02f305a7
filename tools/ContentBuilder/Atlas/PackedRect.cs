namespace KnottyDays.Tools.ContentBuilder;

/// <summary>Where a sprite landed: the index of its page and the sprite's own rectangle on it, top-left origin.</summary>
public readonly record struct PackedRect(string Name, int Page, int X, int Y, int Width, int Height);
