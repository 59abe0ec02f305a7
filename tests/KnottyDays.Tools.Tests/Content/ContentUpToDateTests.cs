/*
 * Compares the repository with the manifest of the last content build, by file hash. One test
 * hashes the source files on disk and matches them with the recorded inputs through `Differences`;
 * the other checks that each recorded output still exists with its recorded hash. Both report all
 * mismatches at once, along with the rebuild command.
 */
using KnottyDays.Tools.ContentBuilder;

namespace KnottyDays.Tools.Tests.Content;

/// <summary>
/// resources/ is generated from content/ and committed. These fail when a source changed without
/// a rebuild, or a generated file was edited by hand: run dotnet run --project tools/ContentBuilder.
/// </summary>
public sealed class ContentUpToDateTests
{
    private const string Fix = "rebuild with: dotnet run --project tools/ContentBuilder";

    private static readonly ContentManifest s_manifest = ContentManifest.Read(RepositoryFolders.Root);

    [Fact]
    public void Content_sources_match_the_manifest()
    {
        var actual = ContentManifest.InputFiles(RepositoryFolders.Root)
            .ToDictionary(f => f, f => ContentManifest.HashFile(RepositoryFolders.PathOf(f)));
        var changed = Differences(s_manifest.Inputs, actual);
        Assert.True(changed.Count == 0, $"content changed since the last build ({Fix}):\n" + string.Join("\n", changed));
    }

    [Fact]
    public void Generated_files_are_the_ones_the_builder_wrote()
    {
        // An empty list would make the check below pass without looking at a single file.
        Assert.NotEmpty(s_manifest.Outputs);
        // Existence is tested first, so a missing file is reported and never hashed.
        var changed = s_manifest.Outputs
            .Where(o => !File.Exists(RepositoryFolders.PathOf(o.Key)) || ContentManifest.HashFile(RepositoryFolders.PathOf(o.Key)) != o.Value)
            .Select(o => $"  {o.Key}")
            .ToList();
        Assert.True(changed.Count == 0, $"generated files are missing or were changed by hand ({Fix}):\n" + string.Join("\n", changed));
    }

    /// <summary>
    /// A path lands in one group at most: `TryGetValue` skips added files, which have no recorded
    /// hash. Ordinal sorting of the finished lines also groups them as added, changed, removed.
    /// </summary>
    private static List<string> Differences(IDictionary<string, string> recorded, Dictionary<string, string> actual)
    {
        var lines = new List<string>();
        lines.AddRange(actual.Keys.Except(recorded.Keys).Select(k => $"  added    {k}"));
        lines.AddRange(recorded.Keys.Except(actual.Keys).Select(k => $"  removed  {k}"));
        lines.AddRange(actual.Where(a => recorded.TryGetValue(a.Key, out var h) && h != a.Value).Select(a => $"  changed  {a.Key}"));
        lines.Sort(StringComparer.Ordinal);
        return lines;
    }
}
