/*
 * Checks how TextLayout splits text into lines, places and sizes it, and picks a font face for
 * each character. Lay runs one layout with settings the tests can vary, and Lines turns the
 * resulting glyphs back into strings for comparison. FontLibrary holds static state, so it is
 * reset before and after each test, and the class belongs to a named collection for font tests. At
 * the fixed size of 10 a CJK character is 10 units wide, which is where the expected widths come
 * from.
 */
using System.Numerics;
using KnottyDays.Platform.Diagnostics;
using KnottyDays.Platform.Hosting;
using KnottyDays.Platform.Typography;

namespace KnottyDays.Platform.Tests.Typography;

/// <summary>Line breaking and placement with the bundled fonts (Noto Sans CJK: Latin letters are proportional, CJK characters one em wide).</summary>
[Collection(FontLibraryCollection.Name)]
public sealed class TextLayoutTests : IDisposable
{
    /// <summary>
    /// Field initializers run before the constructor body, so the host and its resource root are in
    /// place when FontLibrary is reset.
    /// </summary>
    private readonly HeadlessHost _host = new(new GameHostOptions { ResourcesRoot = RepositoryFolders.Resources });

    public TextLayoutTests() => FontLibrary.Reset();

    public void Dispose()
    {
        FontLibrary.Reset();
        _host.Dispose();
    }

    /// <summary>
    /// The default height of 1000 keeps truncation out of the way, so a test about widths need not
    /// think about height. MinSize and MaxSize are passed each time but matter to the best-fit
    /// test.
    /// </summary>
    private static TextLayout Lay(string text, float width, float height = 1000f, TextLanguage language = TextLanguage.SimplifiedChinese, TextAnchor alignment = TextAnchor.UpperLeft, HorizontalWrapMode wrap = HorizontalWrapMode.Wrap, VerticalWrapMode vertical = VerticalWrapMode.Truncate, bool bestFit = false)
    {
        var layout = new TextLayout();
        layout.Layout(text, FontLibrary.GetChain(language), new TextSettings
        {
            FontSize = 10f,
            LineSpacing = 1f,
            Alignment = alignment,
            HorizontalOverflow = wrap,
            VerticalOverflow = vertical,
            BestFit = bestFit,
            MinSize = 4,
            MaxSize = 40,
            Extents = new Vector2(width, height),
        });
        return layout;
    }

    /// <summary>The text of each drawn line (spaces are not glyphs, so they do not show).</summary>
    private static string[] Lines(TextLayout layout)
    {
        var lines = new string[layout.LineCount];
        for (var l = 0; l < lines.Length; l++)
        {
            // A line without glyphs should compare as an empty string and not as null.
            lines[l] = string.Empty;
        }

        foreach (var g in layout.Glyphs)
        {
            // Code points above U+FFFF become a surrogate pair here. ConvertFromUtf32 throws for a
            // surrogate code point on its own.
            lines[g.Line] += char.ConvertFromUtf32(g.Codepoint);
        }

        return lines;
    }

    /// <summary>
    /// Three characters fit in 35 units, but a rule may move one down. In the second case the full
    /// stop would have to start line two, so the character before it moves down as well, leaving
    /// two on the first line. In the third, the opening bracket would fit as the third character
    /// but may not end the line, so it moves down.
    /// </summary>
    public static TheoryData<string, string, float, string[]> Breaks => new()
    {
        // CJK characters are 10 units wide at size 10: a 35-unit box holds three of them.
        { "Chinese breaks between any two characters", "第一二三四五六", 35f, ["第一二", "三四五", "六"] },
        { "closing punctuation never starts a line", "一二三。四五", 35f, ["一二", "三。四", "五"] },
        { "opening brackets never end a line", "一二「三」四", 35f, ["一二", "「三」", "四"] },
        { "small kana and the long mark stay with what precedes", "あいうっかー", 35f, ["あい", "うっ", "かー"] },
        { "Latin words break at spaces", "cat dog bird", 30f, ["cat", "dog", "bird"] },
        { "Korean breaks at spaces between words", "한국어 문장", 35f, ["한국어", "문장"] },
        { "explicit line breaks are kept", "ab\ncd", 500f, ["ab", "cd"] },
    };

    [Theory]
    [MemberData(nameof(Breaks))]
    public void Lines_break_where_the_script_allows(string name, string text, float width, string[] expected)
    {
        var layout = Lay(text, width);
        Assert.True(expected.SequenceEqual(Lines(layout)), $"{name}: got [{string.Join("|", Lines(layout))}]");
    }

    [Fact]
    public void A_word_wider_than_the_box_breaks_inside_and_no_line_is_wider_than_the_box()
    {
        var layout = Lay("abcdefghijklmnop", 30f);
        Assert.True(layout.LineCount > 1);
        Assert.Equal("abcdefghijklmnop", string.Concat(Lines(layout)));
        // Checks the right edge of each glyph; the extra 0.01 allows for float rounding.
        Assert.All(layout.Glyphs.ToArray(), g => Assert.True(g.Position.X + g.Advance <= 30.01f));
    }

    [Fact]
    public void Overflow_keeps_lines_whole_and_truncate_drops_lines_that_do_not_fit()
    {
        Assert.Equal(["一二三四五六"], Lines(Lay("一二三四五六", 35f, wrap: HorizontalWrapMode.Overflow)));

        // LineHeight is relative to the font size, so it is multiplied by the size of 10 that Lay
        // uses.
        var lineHeight = FontLibrary.GetChain(TextLanguage.SimplifiedChinese)[0].LineHeight * 10f;
        var twoLines = (2f * lineHeight) + 1f; // room for two full lines, not three
        // Nine characters at three per line need three lines. Truncate drops the third, while
        // vertical overflow keeps it beyond the box.
        Assert.Equal(2, Lay("一二三四五六七八九", 35f, twoLines).LineCount);
        Assert.Equal(3, Lay("一二三四五六七八九", 35f, twoLines, vertical: VerticalWrapMode.Overflow).LineCount);
    }

    [Fact]
    public void Alignment_places_the_block_in_the_box()
    {
        var upperLeft = Lay("一二", 100f, 100f, alignment: TextAnchor.UpperLeft).Glyphs[0].Position;
        var center = Lay("一二", 100f, 100f, alignment: TextAnchor.MiddleCenter);
        var lowerRight = Lay("一二", 100f, 100f, alignment: TextAnchor.LowerRight);

        Assert.Equal(0f, upperLeft.X, 3);
        Assert.Equal(40f, center.Glyphs[0].Position.X, 3); // (100 - 20) / 2
        Assert.Equal(80f, lowerRight.Glyphs[0].Position.X, 3);
        // Centring leaves half of the spare height above the text, so twice the shift from the top
        // equals 100 minus the text height. Y grows downwards.
        Assert.Equal(100f - center.Size.Y, 2f * (center.Glyphs[0].Position.Y - upperLeft.Y), 2);
        Assert.True(lowerRight.Glyphs[0].Position.Y > center.Glyphs[0].Position.Y);
    }

    [Fact]
    public void Best_fit_picks_the_largest_size_that_fits()
    {
        // Horizontal overflow prevents wrapping, so the width alone limits the size: at 10 the
        // text takes 40 units, at 11 it would take 44.
        var layout = Lay("一二三四", 40f, 1000f, wrap: HorizontalWrapMode.Overflow, bestFit: true);
        Assert.Equal(10f, layout.FontSize); // four one-em characters in 40 units
        Assert.Single(Lines(layout));
    }

    [Fact]
    public void Each_language_draws_with_its_own_face_first()
    {
        Assert.Equal("NotoSansSC-Regular", FontLibrary.GetChain(TextLanguage.SimplifiedChinese)[0].Name);
        Assert.Equal("NotoSansTC-Regular", FontLibrary.GetChain(TextLanguage.TraditionalChinese)[0].Name);
        Assert.Equal("NotoSansJP-Bold", FontLibrary.GetChain(TextLanguage.Japanese, FontStyle.Bold)[0].Name);
        Assert.Equal("NotoSansKR-Regular", FontLibrary.GetChain(TextLanguage.Korean)[0].Name);

        // "天" exists in every face: Simplified Chinese text must take it from the SC face.
        var layout = Lay("天", 100f, language: TextLanguage.SimplifiedChinese);
        Assert.Equal("NotoSansSC-Regular", layout.Faces[layout.Glyphs[0].Face].Name);
    }

    [Fact]
    public void A_missing_glyph_is_a_box_with_one_warning_per_character()
    {
        using var log = Log.Capture();
        var layout = Lay("a\U0001F600b\U0001F600", 500f);
        Lay("\U0001F600", 500f);

        // The emoji is a surrogate pair in the string but one glyph in the layout, so the indexes
        // run a, box, b, box. It occurs three times over two layouts and still gives one warning.
        Assert.Equal(2, layout.MissingCount);
        Assert.True(layout.Glyphs[1].Missing);
        Assert.True(layout.Glyphs[1].Advance > 0f);
        Assert.False(layout.Glyphs[2].Missing);
        Assert.Single(log.Messages(LogLevel.Warning), m => m.Contains("U+1F600", StringComparison.Ordinal));

        var broken = Lay("a\uD800b", 500f); // a lone surrogate from damaged text: a box, no crash
        Assert.Equal(3, broken.Glyphs.Length);
        Assert.True(broken.Glyphs[1].Missing);
    }

    [Fact]
    public void A_damaged_font_is_refused_with_a_clear_error()
    {
        var bytes = File.ReadAllBytes(Path.Combine(RepositoryFolders.Resources, "Fonts", "NotoSansSC-Regular.ttf"));
        Assert.Throws<InvalidDataException>(() => FontFace.Parse(bytes.AsSpan(0, 200), "cut"));
        Assert.Throws<InvalidDataException>(() => FontFace.Parse("not a font at all"u8, "text"));
        // Parsing the complete bytes shows that the earlier refusal came from the cut and not from
        // the font file.
        var face = FontFace.Parse(bytes, "whole");
        Assert.True(face.HasGlyph('A') && face.HasGlyph('天'));
        Assert.Equal(1f, face.Advance('天'), 3);
    }
}
