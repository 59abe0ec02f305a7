/*
 * Runs `ContentBuild` on a small tree of drawings, a picture table and, when an encoder is
 * available, a sound recipe. The constructor writes those sources under `_root`; each test then
 * builds, changes or breaks something with `Write` or a deletion, and builds again. `Build` and
 * `BuildLogged` return the output bytes, so that two builds can be compared file by file. Together
 * the tests cover repeatable output, redrawing only what changed, removing stale outputs, and
 * leaving the previous results in place when a build fails.
 */
using KnottyDays.Platform.Diagnostics;
using KnottyDays.Tools.ContentBuilder;

namespace KnottyDays.Tools.Tests.Build;

/// <summary>Builds a small content tree in a temporary folder, the way the real one is built.</summary>
public sealed class ContentBuildTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test case, so each gets its own tree.
    /// </summary>
    private readonly string _root = Directory.CreateTempSubdirectory("knotty-content-").FullName;

    public ContentBuildTests()
    {
        Directory.CreateDirectory(Path.Combine(_root, "resources", "Fonts"));
        foreach (var face in FontSet.FacePaths(RepositoryFolders.Root))
        {
            File.Copy(face, Path.Combine(_root, "resources", "Fonts", Path.GetFileName(face)));
        }

        Write("content/art/Test/frame.svg", """
            <svg xmlns="http://www.w3.org/2000/svg" width="60" height="40" viewBox="0 0 60 40" data-border="10 10 10 10" data-pivot="0.5 0">
              <rect x="3" y="3" width="54" height="34" rx="8" fill="#FFF4E0" stroke="#5B3A29" stroke-width="6"/>
            </svg>
            """);
        Write("content/art/Test/dot.svg", """
            <svg xmlns="http://www.w3.org/2000/svg" width="24" height="24"><circle cx="12" cy="12" r="9" fill="#F27A5E"/></svg>
            """);
        Write("content/art/Other/star.svg", """
            <svg xmlns="http://www.w3.org/2000/svg" width="32" height="32"><path d="M16 2 L20 12 L30 12 L22 19 L25 30 L16 23 L7 30 L10 19 L2 12 L12 12 Z" fill="#F9D162"/></svg>
            """);
        // The zh and en cells are filled, which gives the sprites `ok_zh` and `ok_en`. Cells are
        // told apart by tabs, so the empty ones must keep theirs.
        Write("content/pictures/pictures.tsv",
            "name\tatlas\tshape\twidth\theight\tsize\tfill\ttext\toutline\tnames\tzh\tzh-HK\ten\tjp\tko\n"
            + "ok\tTest\tbutton\t200\t90\t48\tsage\twhite\tink\t\t好的\t\tOK\t\t\n");
        if (OggEncoder.Available())
        {
            Write("content/sounds/beep.yaml", "length: 0.2\nlayers:\n  - { wave: sine, freq: 880, length: 0.18 }\n");
        }
    }

    [Fact]
    public void Building_twice_from_a_clean_tree_gives_identical_bytes()
    {
        var first = Build();
        Assert.Contains("resources/Atlas/Test.png", first.Keys);
        Assert.Contains("resources/Atlas/Other.atlas.json", first.Keys);
        Assert.Contains("docs/contact-sheet.png", first.Keys);
        Assert.Equal(OggEncoder.Available(), first.ContainsKey("resources/Audios/beep.ogg"));

        // Both the outputs and the manifest go, so the second build cannot keep an unchanged atlas
        // and have a file compared with itself.
        foreach (var folder in new[] { "resources/Atlas", "resources/Audios", "docs" })
        {
            if (Directory.Exists(Path.Combine(_root, folder)))
            {
                Directory.Delete(Path.Combine(_root, folder), recursive: true);
            }
        }

        File.Delete(Path.Combine(_root, ContentManifest.FileName));
        var second = Build();
        Assert.Equal(first.Keys, second.Keys);
        foreach (var (file, bytes) in first)
        {
            Assert.True(bytes.SequenceEqual(second[file]), $"{file} differs between two builds");
        }

        var index = File.ReadAllText(Path.Combine(_root, "resources/Atlas/Test.atlas.json"));
        Assert.Contains("\"name\": \"frame\"", index, StringComparison.Ordinal);
        // The match is on raw text, so the spacing and number format of the index matter here too.
        Assert.Contains("\"pivot\": [0.5, 0], \"border\": [10, 10, 10, 10]", index, StringComparison.Ordinal);
        Assert.Contains("\"name\": \"ok_zh\"", index, StringComparison.Ordinal);
        Assert.Contains("\"name\": \"ok_en\"", index, StringComparison.Ordinal);
    }

    [Fact]
    public void Outputs_of_a_removed_atlas_are_removed_and_the_manifest_follows_the_sources()
    {
        Build();
        Directory.Delete(Path.Combine(_root, "content/art/Other"), recursive: true);
        var manifest = new ContentBuild(_root).Run();
        Assert.False(File.Exists(Path.Combine(_root, "resources/Atlas/Other.png")));
        Assert.DoesNotContain("resources/Atlas/Other.png", manifest.Outputs.Keys);
        Assert.DoesNotContain("content/art/Other/star.svg", manifest.Inputs.Keys);
        // `InputFiles` lists the sources now on disk, so the manifest must name exactly those that
        // remain, in the same order.
        Assert.Equal(ContentManifest.InputFiles(_root), manifest.Inputs.Keys);
    }

    [Fact]
    public void A_fault_anywhere_stops_the_build_before_any_output_is_replaced()
    {
        var before = Build();
        var manifest = File.ReadAllBytes(Path.Combine(_root, ContentManifest.FileName));

        // A new sprite (its atlas would change) and, later in the build, a recipe with a typo.
        Write("content/art/Test/extra.svg", "<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"8\" height=\"8\"/>");
        Write("content/sounds/typo.yaml", "length: 0.2\nlayers:\n  - { wave: sine, lenght: 0.1 }\n");
        var e = Assert.Throws<ContentException>(() => new ContentBuild(_root).Run());
        Assert.Contains("content/sounds/typo.yaml:3", e.Message, StringComparison.Ordinal);

        // The manifest is compared as well: a new one beside the old files would describe a build
        // that never finished.
        Assert.Equal(manifest, File.ReadAllBytes(Path.Combine(_root, ContentManifest.FileName)));
        foreach (var (file, bytes) in before)
        {
            Assert.True(bytes.SequenceEqual(File.ReadAllBytes(Path.Combine(_root, file))), $"{file} was replaced by a failed build");
        }
    }

    [Fact]
    public void A_picture_named_like_a_drawn_sprite_is_reported_with_both_sources()
    {
        Write("content/art/Test/ok_en.svg", "<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"8\" height=\"8\"/>");
        var e = Assert.Throws<ContentException>(() => new ContentBuild(_root).Run());
        Assert.Contains("\"ok_en\" comes from content/art/Test/ok_en.svg and content/pictures/pictures.tsv:2 (en)", e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_broken_svg_is_reported_by_its_path()
    {
        Write("content/art/Test/broken.svg", "<svg width=\"10\" height=\"10\"><rect></svg>");
        var e = Assert.Throws<ContentException>(() => new ContentBuild(_root).Run());
        Assert.Contains("content/art/Test/broken.svg", e.Message, StringComparison.Ordinal);
        // No build has run in this tree before, so a manifest could come only from the failed one.
        Assert.False(File.Exists(Path.Combine(_root, ContentManifest.FileName)));
    }

    [Fact]
    public void A_picture_text_the_font_lacks_stops_the_build_and_says_how_to_fix_it()
    {
        // Replaces the table with a row that has only a ko text, hence the name `odd_ko`. The
        // emoji takes two UTF-16 units, yet the message must name the single code point U+1F600.
        Write("content/pictures/pictures.tsv",
            "name\tatlas\tshape\twidth\theight\tsize\tfill\ttext\toutline\tnames\tzh\tzh-HK\ten\tjp\tko\n"
            + "odd\tTest\tlabel\t200\t90\t48\tsage\twhite\tink\t\t\t\t\t\t\U0001F600\n");
        var e = Assert.Throws<ContentException>(() => new ContentBuild(_root).Run());
        Assert.Contains("odd_ko uses '\U0001F600' (U+1F600)", e.Message, StringComparison.Ordinal);
        Assert.Contains("python3 tools/fonts/subset.py", e.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// Pairs each change, applied by the switch in the test, with the atlases that must be drawn
    /// again. Removing a folder draws none, since the other atlas keeps its sources.
    /// </summary>
    public static TheoryData<string, string[]> Changes => new()
    {
        { "nothing", [] },
        { "an SVG edited", ["Other"] },
        { "an SVG added", ["Test"] },
        { "a picture text changed", ["Test"] },
        { "a page edited by hand", ["Test"] },
        { "an atlas folder removed", [] },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void Only_atlases_whose_sources_changed_are_made_again_and_the_result_is_what_a_clean_build_makes(string change, string[] remade)
    {
        Build();
        switch (change)
        {
            case "an SVG edited":
                Write("content/art/Other/star.svg", "<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"32\" height=\"30\"><circle cx=\"16\" cy=\"15\" r=\"12\" fill=\"#F9D162\"/></svg>");
                break;
            case "an SVG added":
                Write("content/art/Test/extra.svg", "<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"8\" height=\"8\"><rect width=\"8\" height=\"8\" fill=\"#5B3A29\"/></svg>");
                break;
            case "a picture text changed":
                // The tabs on both sides limit the replacement to a whole cell.
                File.WriteAllText(Path.Combine(_root, "content/pictures/pictures.tsv"), File.ReadAllText(Path.Combine(_root, "content/pictures/pictures.tsv")).Replace("\tOK\t", "\tOkay\t", StringComparison.Ordinal));
                break;
            case "a page edited by hand":
                // No source changes here, so the builder has to notice that an output no longer
                // matches what it wrote.
                File.WriteAllBytes(Path.Combine(_root, "resources/Atlas/Test.half.png"), [1, 2, 3]);
                break;
            case "an atlas folder removed":
                Directory.Delete(Path.Combine(_root, "content/art/Other"), recursive: true);
                break;
        }

        var (incremental, log) = BuildLogged();
        // Takes the name from messages that begin like `atlas Test:`. The part before the colon is
        // `atlas Test`, and dropping its first six characters leaves `Test`.
        var drawn = log.Where(m => m.StartsWith("atlas ", StringComparison.Ordinal)).Select(m => m.Split(':')[0]["atlas ".Length..]);
        Assert.Equal(remade, drawn);
        // The contact sheet must be made again for each real change, even a removal that draws no
        // atlas.
        Assert.Equal(change != "nothing", log.Any(m => m.StartsWith("contact sheet:", StringComparison.Ordinal)));

        // The manifest stays, so the missing outputs alone must make the builder draw the atlases
        // again; the log check below confirms that none was skipped.
        foreach (var folder in new[] { "resources/Atlas", "docs" })
        {
            Directory.Delete(Path.Combine(_root, folder), recursive: true);
        }

        var (clean, cleanLog) = BuildLogged();
        Assert.DoesNotContain(cleanLog, m => m.Contains("unchanged since the last build, not drawn", StringComparison.Ordinal));
        Assert.Equal(clean.Keys, incremental.Keys);
        foreach (var (file, bytes) in clean)
        {
            Assert.True(bytes.SequenceEqual(incremental[file]), $"{file} differs between the incremental and the clean build");
        }
    }

    public void Dispose() => Directory.Delete(_root, recursive: true);

    /// <summary>
    /// Reads the outputs into memory, so later builds in the same tree cannot alter the result. The
    /// Info messages are copied to a list before the capture is disposed.
    /// </summary>
    private (Dictionary<string, byte[]> Files, List<string> Log) BuildLogged()
    {
        using var log = Log.Capture();
        var manifest = new ContentBuild(_root).Run();
        return (manifest.Outputs.Keys.ToDictionary(k => k, k => File.ReadAllBytes(Path.Combine(_root, k))), [.. log.Messages(LogLevel.Info)]);
    }

    /// <summary>
    /// Besides building, asserts that the manifest lists the input files found on disk, in order,
    /// so each test that calls this checks that as well.
    /// </summary>
    private Dictionary<string, byte[]> Build()
    {
        using var quiet = Log.Capture();
        var manifest = new ContentBuild(_root).Run();
        Assert.Equal(ContentManifest.InputFiles(_root), manifest.Inputs.Keys);
        return manifest.Outputs.Keys.ToDictionary(k => k, k => File.ReadAllBytes(Path.Combine(_root, k)));
    }

    /// <summary>
    /// Creates missing folders and overwrites an existing file, which is how tests edit a source.
    /// </summary>
    private void Write(string relative, string text)
    {
        var path = Path.Combine(_root, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
    }
}
