namespace KnottyDays.Tools.ContentBuilder;

/// <summary>The pixel size of one atlas page (powers of two).</summary>
public readonly record struct PageSize(int Width, int Height);
