namespace KnottyDays.Tools.ContentBuilder;

/// <summary>A part of an SVG picture packed as a sprite of its own: its name and its pixels, from the picture's top left.</summary>
public sealed record SpriteSlice(string Name, int X, int Y, int Width, int Height);
