/*
 * Feeds small in-memory sheets, and one temporary file, to LTCSVLoader and checks what its
 * look-ups give back. Read parses the text before handing the loader over, because a loader that
 * has read nothing throws on look-up. GetValueAt takes the column first and then the row, both
 * counted from zero, and the header is row 0.
 */
namespace KnottyDays.Game.Tests.localization;

/// <summary>The sheet reader: records, quoting, comments, look-ups and their error texts.</summary>
public sealed class LTCSVLoaderTests
{
    /// <summary>
    /// The two # lines make no record, so the rows are 0 the header, 1 the first t1, 2 t2 and 3 the
    /// second t1. The repeated t1 gives the searches two matches.
    /// </summary>
    private const string Sheet = "# languages\nkey,CN,EN\nt1,\"一,二\",\"one, \"\"two\"\"\nthree\"\n# a comment between rows\nt2,,two\nt1,again,x\n";

    private static LTCSVLoader Read(string text)
    {
        var csv = new LTCSVLoader();
        csv.ReadMultiLine(text);
        return csv;
    }

    [Fact]
    public void Quoted_fields_keep_commas_quotes_and_line_breaks_and_comments_make_no_row()
    {
        var csv = Read(Sheet);
        Assert.Equal(4, csv.GetRow());
        Assert.Equal(3, csv.GetCol());
        Assert.Equal("一,二", csv.GetValueAt(1, 1));
        // A bare line feed inside quotes comes back as a carriage return plus line feed, and each
        // doubled quote as one.
        Assert.Equal("one, \"two\"\r\nthree", csv.GetValueAt(2, 1));
        Assert.Equal(string.Empty, csv.GetValueAt(1, 2));
    }

    [Fact]
    public void Searches_find_the_first_or_every_match_by_column_and_by_row()
    {
        var csv = Read(Sheet);
        Assert.Equal(1, csv.GetFirstIndexAtCol("t1", 0));
        Assert.Equal([1, 3], csv.GetIndexsAtCol("t1", 0));
        Assert.Equal(-1, csv.GetFirstIndexAtCol("t9", 0));
        Assert.Equal(2, csv.GetFirstIndexAtRow("EN", 0));
        Assert.Equal([1], csv.GetIndexsAtRow(string.Empty, 2));
        Assert.Equal(-1, csv.GetFirstIndexAtRow("KR", 0));
    }

    public static TheoryData<string, Action<LTCSVLoader>, string> Errors => new()
    {
        { "never read", static c => c.GetRow(), "table尚未初始化,请检查是否成功读取" },
        { "empty", static c => c.GetCol(), "table内容为空" },
        { "a\nb\nc\nd\ne", static c => c.GetValueAt(0, 5), "参数错误：row大于最大列" },
        { "a\nb\nc\nd\ne", static c => c.GetValueAt(1, 0), "参数错误：col大于最大行" },
        { "a\nb", static c => c.GetFirstIndexAtCol("a", 3), "参数错误：col大于最大行" },
        { "a\nb", static c => c.GetIndexsAtRow("a", 2), "参数错误：cow大于最大列" },
        { "a\nb", static c => c.GetFirstIndexAtRow("a", 2), "参数错误：cow大于最大列" },
    };

    [Theory]
    [MemberData(nameof(Errors))]
    public void Look_ups_out_of_range_or_before_reading_throw_their_texts(string sheet, Action<LTCSVLoader> lookUp, string message)
    {
        var csv = new LTCSVLoader();
        if (sheet != "never read")
        {
            // The names "never read" and "empty" are switches, not sheets. A lone comment counts
            // as read but leaves no record, which has its own error text.
            csv.ReadMultiLine(sheet == "empty" ? "# only a comment\n" : sheet);
        }

        var error = Assert.ThrowsAny<Exception>(() => lookUp(csv));
        Assert.Equal(message, error.Message);
    }

    [Fact]
    public void A_file_is_read_in_the_spreadsheet_code_page()
    {
        var path = Path.GetTempFileName();
        try
        {
            // .NET finds code page 936 only after this registration; without it GetEncoding would
            // throw.
            System.Text.Encoding.RegisterProvider(System.Text.CodePagesEncodingProvider.Instance);
            File.WriteAllBytes(path, System.Text.Encoding.GetEncoding(936).GetBytes("key,CN\nt1,提示\n"));
            var csv = new LTCSVLoader();
            csv.ReadFile(path);
            Assert.Equal("提示", csv.GetValueAt(1, 1));
        }
        finally
        {
            File.Delete(path);
        }
    }
}
