namespace KnottyDays.Tools.ContentBuilder;

/// <summary>Where a sprite landed on its page: the sprite's own rectangle, top-left origin.</summary>
public readonly record struct PackedRect(string Name, int X, int Y, int Width, int Height);
