namespace KnottyDays.Tools.ContentBuilder;

/// <summary>A packed atlas: the size of each of its pages and every sprite's rectangle, listed in request order.</summary>
public sealed record PackResult(IReadOnlyList<PageSize> Pages, IReadOnlyList<PackedRect> Rects);
