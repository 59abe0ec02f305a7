/*
 * Pins down how the tab-separated picture table is parsed and refused. One test follows a good row
 * to its texts, sprite names and outline; the others feed PictureTable.Parse a bad row or header
 * and look for a fragment of the ContentException message. Nothing is drawn and no file is read,
 * since the name "t.tsv" only labels the messages.
 */
using KnottyDays.Tools.ContentBuilder;

namespace KnottyDays.Tools.Tests.Pictures;

public sealed class PictureTableTests
{
    /// <summary>
    /// The order of these columns fixes the order of the tab-separated cells in the rows below, so
    /// a column added here shifts them all.
    /// </summary>
    private const string Header = "name\tatlas\tshape\twidth\theight\tsize\tfill\ttext\toutline\tnames\tzh\tzh-HK\ten\tjp\tko\n";

    [Fact]
    public void Rows_give_one_sprite_per_language_with_a_text()
    {
        var rows = PictureTable.Parse(
            Header + "# a comment\n" + "title\tMainAtlas\tribbon\t400\t100\t60\tcoral\twhite\t-\tzh-HK=title_hk en=TITLE\t标题\t標題\tTitle\t\t\n", "t.tsv");
        var row = Assert.Single(rows);
        // The jp and ko cells are empty, so those languages get no entry.
        Assert.Equal(["en", "zh", "zh-HK"], row.Texts.Keys);
        // Names given in the names column win; zh has none there, so it falls back to the row name
        // plus the language, title_zh.
        Assert.Equal(["TITLE", "title_zh", "title_hk"], row.Texts.Keys.Select(row.SpriteName));
        Assert.Null(row.Outline);
    }

    public static TheoryData<string, string> Faults => new()
    {
        { "a\t../../x\tbutton\t400\t100\t60\tcoral\twhite\tink\t\tx\t\t\t\t", "atlas \"../../x\" must be letters, digits and '_' only" },
        { "a\tMainAtlas\tcloud\t400\t100\t60\tcoral\twhite\tink\t\tx\t\t\t\t", "t.tsv:2: shape \"cloud\"" },
        { "a\tMainAtlas\tbutton\t400\t100\t60\tcrimson\twhite\tink\t\tx\t\t\t\t", "colour \"crimson\" is not a palette colour" },
        { "a\tMainAtlas\tbutton\t400\tbig\t60\tcoral\twhite\tink\t\tx\t\t\t\t", "height \"big\"" },
        { "a\tMainAtlas\tbutton\t400\t100\t60\tcoral\twhite\tink\tjp=a_ja\tx\t\t\t\t", "names gives a sprite for jp but the jp text is empty" },
        { "a\tMainAtlas\tbutton\t400\t100\t60\tcoral\twhite\tink\tfr=a_fr\tx\t\t\t\t", "names entry \"fr=a_fr\"" },
        { "a\tMainAtlas\tbutton\t400\t100\t60\tcoral\twhite\tink\t\t\t\t\t\t", "a has no text in any language" },
        { "a\tMainAtlas\tbutton\t400\t100\t60\tcoral\twhite\tink\ten=b_zh\tx\t\ty\t\t\nb\tMainAtlas\tlabel\t400\t100\t60\tcoral\twhite\tink\t\tz\t\t\t\t", "t.tsv:3: the sprite MainAtlas/b_zh is made twice" },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void Faulty_rows_are_reported_with_their_line(string rows, string expected)
    {
        var e = Assert.Throws<ContentException>(() => PictureTable.Parse(Header + rows + "\n", "t.tsv"));
        Assert.Contains(expected, e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_header_without_a_required_column_is_refused()
    {
        var e = Assert.Throws<ContentException>(() => PictureTable.Parse("name\tatlas\tshape\tzh\n", "t.tsv"));
        // The names column and the missing languages are absent from the list, so a table may
        // leave them out.
        Assert.Contains("header lacks [width, height, size, fill, text, outline]", e.Message, StringComparison.Ordinal);
    }
}
