namespace KnottyDays.Platform.Tests;

/// <summary>
/// Tests that reset the process-wide font cache or count text layouts: a font loaded by a test running
/// beside them changes the font version and re-lays out their texts, so they run alone, after the rest.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class FontLibraryCollection
{
    public const string Name = "Font library";
}
