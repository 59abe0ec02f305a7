namespace KnottyDays.Tools.ContentBuilder;

/// <summary>One sprite to place on an atlas page: its name and pixel size.</summary>
public readonly record struct PackRequest(string Name, int Width, int Height);
