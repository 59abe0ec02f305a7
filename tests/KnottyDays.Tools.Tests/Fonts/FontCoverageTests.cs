/*
 * Compares the characters used by data files, code literals and picture texts with the code points
 * that CmapReader finds in eight font files, four regions in two weights. The code point sets are
 * loaded once into s_faces and shared by the tests; Missing does each comparison and returns an
 * empty string when nothing is lacking. The coverage tests gather their problems before asserting,
 * so one run lists them all. Another test renders Han characters to check that the SC and JP faces
 * really differ.
 */
using System.Globalization;
using System.Text;
using KnottyDays.Tools.ContentBuilder;
using SkiaSharp;

namespace KnottyDays.Tools.Tests.Fonts;

/// <summary>
/// Every character the game can draw must be in the bundled faces: texts in resources/ and
/// content/ can be shown in any language's face, and each localized picture text in its own.
/// When this fails, rerun python3 tools/fonts/subset.py (and then the content builder).
/// </summary>
public sealed class FontCoverageTests
{
    private static readonly string[] s_textExtensions = [".json", ".yaml", ".yml", ".txt", ".csv", ".tsv", ".xml"];
    private static readonly string[] s_regions = ["SC", "TC", "JP", "KR"];
    private static readonly string[] s_weights = ["Regular", "Bold"];

    /// <summary>
    /// Static fields are initialized in the order they are written, so s_regions and s_weights must
    /// stay above this one. Keys look like NotoSansSC-Regular. A font file that cannot be read
    /// fails the type's initialization, and with it the tests of this class.
    /// </summary>
    private static readonly Dictionary<string, HashSet<int>> s_faces = s_regions
        .SelectMany(r => s_weights.Select(w => $"NotoSans{r}-{w}"))
        .ToDictionary(n => n, n => CmapReader.CodePoints(File.ReadAllBytes(RepositoryFolders.PathOf($"resources/Fonts/{n}.ttf"))));

    [Fact]
    public void Every_face_covers_every_text_in_resources_and_content()
    {
        var problems = new List<string>();
        foreach (var top in new[] { "resources", "content" })
        {
            foreach (var file in Directory.EnumerateFiles(RepositoryFolders.PathOf(top), "*", SearchOption.AllDirectories)
                .Where(f => s_textExtensions.Contains(Path.GetExtension(f).ToLowerInvariant())))
            {
                // The whole file is checked, keys and markup included, not just the values that
                // get displayed.
                var text = File.ReadAllText(file, Encoding.UTF8);
                foreach (var (face, cmap) in s_faces)
                {
                    var missing = Missing(text, cmap);
                    if (missing.Length > 0)
                    {
                        problems.Add($"{ContentManifest.Relative(RepositoryFolders.Root, file)}: {face} lacks {missing}");
                    }
                }
            }
        }

        Assert.True(problems.Count == 0, "run python3 tools/fonts/subset.py\n" + string.Join("\n", problems));
    }

    [Fact]
    public void Every_face_covers_every_string_literal_of_the_code()
    {
        var problems = new List<string>();
        foreach (var folder in new[] { "game", "framework", "platform", "desktop" })
        {
            foreach (var file in Directory.EnumerateFiles(RepositoryFolders.PathOf(folder), "*.cs", SearchOption.AllDirectories)
                .Where(f => !f.Contains("/obj/", StringComparison.Ordinal) && !f.Contains("/bin/", StringComparison.Ordinal)))
            {
                // Literals are joined per file, so a missing character is reported once for a file
                // and face, however many literals use it.
                var text = string.Concat(CodeLiterals.Extract(File.ReadAllText(file)));
                foreach (var (face, cmap) in s_faces)
                {
                    var missing = Missing(text, cmap);
                    if (missing.Length > 0)
                    {
                        problems.Add($"{ContentManifest.Relative(RepositoryFolders.Root, file)}: {face} lacks {missing}");
                    }
                }
            }
        }

        Assert.True(problems.Count == 0, "run python3 tools/fonts/subset.py\n" + string.Join("\n", problems));
    }

    [Fact]
    public void Code_literals_are_found_and_comments_skipped()
    {
        // The sample contains a raw literal fenced by three quotes, so it needs a fence of four
        // itself.
        const string code = """"
            // 注释 "not a literal"
            var a = "中文\"引号"; /* 块 'x' */ var b = @"逐""字"; var c = $"插{n}值"; var d = '字';
            var e = """
                原始
                """;
            """";
        // The two quoted pieces inside comments must not appear. The last item keeps its line
        // breaks and the four spaces that remain once the sample's own indentation is removed.
        Assert.Equal(["中文\"引号", "逐\"字", "插{n}值", "字", "\n    原始\n    "], CodeLiterals.Extract(code));
    }

    [Fact]
    public void Each_picture_text_is_in_its_languages_faces()
    {
        var rows = PictureTable.Read(RepositoryFolders.PathOf("content/pictures/pictures.tsv"), "pictures.tsv");
        var problems = new List<string>();
        foreach (var row in rows)
        {
            foreach (var (language, text) in row.Texts)
            {
                foreach (var weight in s_weights)
                {
                    // Only the two weights of the language's own region are checked. A region that
                    // is not in s_regions would throw at the s_faces lookup instead of being
                    // listed as a problem.
                    var face = $"NotoSans{FontSet.Region(language)}-{weight}";
                    var missing = Missing(text, s_faces[face]);
                    if (missing.Length > 0)
                    {
                        problems.Add($"{row.SpriteName(language)}: {face} lacks {missing}");
                    }
                }
            }
        }

        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    [Fact]
    public void Faces_are_TrueType_and_keep_regional_glyph_forms_apart()
    {
        foreach (var face in s_faces.Keys)
        {
            var bytes = File.ReadAllBytes(RepositoryFolders.PathOf($"resources/Fonts/{face}.ttf"));
            // These four bytes, 00 01 00 00, are the version tag of a TrueType-outline font; one
            // with CFF outlines starts with the letters OTTO.
            Assert.True(bytes[0] == 0 && bytes[1] == 1 && bytes[2] == 0 && bytes[3] == 0, $"{face} must have TrueType outlines (stb_truetype reads CFF poorly)");
        }

        // Shared Han code points draw with regional forms (说, 关, 直 ... differ between the Chinese and
        // Japanese faces); identical renderings would mean one region's face was built from another's.
        var han = File.ReadAllText(RepositoryFolders.PathOf("tools/fonts/characters.txt")).Where(c => c is >= '\u4E00' and <= '\u9FFF').ToArray();
        using var sc = SKTypeface.FromFile(RepositoryFolders.PathOf("resources/Fonts/NotoSansSC-Bold.ttf"));
        using var jp = SKTypeface.FromFile(RepositoryFolders.PathOf("resources/Fonts/NotoSansJP-Bold.ttf"));
        // One differing character is enough to pass, since many Han characters look alike in both
        // regions. An empty character list counts 0 and fails.
        var differing = han.Count(c => !Render(sc, c).SequenceEqual(Render(jp, c)));
        Assert.True(differing > 0, $"{differing} of {han.Length} Han characters differ between the SC and JP faces; expected some");
        Assert.True(File.Exists(RepositoryFolders.PathOf("resources/Fonts/OFL.txt")), "the SIL Open Font License must ship beside the fonts");
    }

    /// <summary>
    /// Both faces are drawn with the same size, position and one-byte gray pixels, so unequal bytes
    /// can only come from the glyphs themselves.
    /// </summary>
    private static byte[] Render(SKTypeface face, char c)
    {
        using var bitmap = new SKBitmap(new SKImageInfo(64, 64, SKColorType.Gray8, SKAlphaType.Opaque));
        using var canvas = new SKCanvas(bitmap);
        canvas.Clear(SKColors.Black);
        using var font = new SKFont(face, 56);
        using var paint = new SKPaint { Color = SKColors.White, IsAntialias = true };
        canvas.DrawText(c.ToString(), 4, 52, SKTextAlign.Left, font, paint);
        return bitmap.Bytes;
    }

    private static string Missing(string text, HashSet<int> cmap)
    {
        var missing = new SortedSet<int>();
        // A character outside the BMP takes two chars, so the step is 2 there; otherwise its
        // second half would be read as a lone surrogate, on which ConvertToUtf32 throws.
        for (var i = 0; i < text.Length; i += char.IsSurrogatePair(text, i) ? 2 : 1)
        {
            var cp = char.ConvertToUtf32(text, i);
            // Control characters such as tabs and line breaks, and the byte order mark U+FEFF,
            // need no glyph.
            if (cp >= 0x20 && cp != 0xFEFF && !cmap.Contains(cp))
            {
                missing.Add(cp);
            }
        }

        // The sorted set gives each code point once, in ascending order, as in '字' U+5B57.
        return string.Join(" ", missing.Select(c => $"'{char.ConvertFromUtf32(c)}' U+{c.ToString("X4", CultureInfo.InvariantCulture)}"));
    }
}
