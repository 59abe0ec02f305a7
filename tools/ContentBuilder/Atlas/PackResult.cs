namespace KnottyDays.Tools.ContentBuilder;

/// <summary>A packed page: its size and every sprite's rectangle, listed in request order.</summary>
public sealed record PackResult(int PageWidth, int PageHeight, IReadOnlyList<PackedRect> Rects);
