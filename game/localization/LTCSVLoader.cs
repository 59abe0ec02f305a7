using System.Text;
namespace KnottyDays.Game;

/// <summary>
/// Reads comma-separated tables, the authoring form of the localization sheets, and looks fields up
/// by row and column (both from 0). Lines starting with "#" are comments. A field in double quotes may
/// hold commas and line breaks; a doubled double quote inside it stands for one. A quote inside an
/// unquoted field is kept as it is, and text after a closing quote is added to the field.
/// </summary>
/// <remarks>Look-ups on a table that was never read, or with an index out of range, throw with the texts below.</remarks>
public sealed class LTCSVLoader
{
    private const string NotRead = "table尚未初始化,请检查是否成功读取";
    private const string Empty = "table内容为空";
    private const string RowTooLarge = "参数错误：row大于最大列";
    private const string ColTooLarge = "参数错误：col大于最大行";
    private const string RowTooLargeInSearch = "参数错误：cow大于最大列";

    private static readonly Lazy<Encoding> s_gbk = new(static () =>
    {
        Encoding.RegisterProvider(CodePagesEncodingProvider.Instance);
        return Encoding.GetEncoding(936);
    });

    private TextReader? inStream;
    private List<string>? vContent;
    private List<List<string>>? table;

    /// <summary>Reads the file, a GBK-encoded table as the spreadsheet exports it.</summary>
    public void ReadFile(string fileName)
    {
        using var reader = new StreamReader(fileName, s_gbk.Value);
        Read(reader);
    }

    /// <summary>Reads the table from the text <paramref name="str"/>.</summary>
    public void ReadMultiLine(string str)
    {
        using var reader = new StringReader(str);
        Read(reader);
    }

    public int GetRow() => Table().Count;

    public int GetCol() => NotEmpty()[0].Count;

    public string GetValueAt(int col, int row)
    {
        var rows = NotEmpty();
        if (row >= rows.Count)
        {
            throw new ArgumentOutOfRangeException(null, RowTooLarge);
        }

        if (col >= rows[0].Count)
        {
            throw new ArgumentOutOfRangeException(null, ColTooLarge);
        }

        return rows[row][col];
    }

    /// <summary>The first row whose field <paramref name="col"/> equals <paramref name="str"/>, or -1.</summary>
    public int GetFirstIndexAtCol(string str, int col)
    {
        var rows = CheckCol(col);
        for (var r = 0; r < rows.Count; r++)
        {
            if (Field(rows[r], col) == str)
            {
                return r;
            }
        }

        return -1;
    }

    /// <summary>The first column (within the width of row 0) whose field in row <paramref name="row"/> equals <paramref name="str"/>, or -1.</summary>
    public int GetFirstIndexAtRow(string str, int row)
    {
        var rows = CheckRow(row);
        for (var c = 0; c < rows[0].Count; c++)
        {
            if (Field(rows[row], c) == str)
            {
                return c;
            }
        }

        return -1;
    }

    public List<int> GetIndexsAtCol(string str, int col)
    {
        var rows = CheckCol(col);
        var found = new List<int>();
        for (var r = 0; r < rows.Count; r++)
        {
            if (Field(rows[r], col) == str)
            {
                found.Add(r);
            }
        }

        return found;
    }

    public List<int> GetIndexsAtRow(string str, int row)
    {
        var rows = CheckRow(row);
        var found = new List<int>();
        for (var c = 0; c < rows[0].Count; c++)
        {
            if (Field(rows[row], c) == str)
            {
                found.Add(c);
            }
        }

        return found;
    }

    // A row shorter than row 0 simply has no field there (nothing matches).
    private static string? Field(List<string> row, int col) => col < row.Count ? row[col] : null;

    private List<List<string>> Table() => table ?? throw new InvalidOperationException(NotRead);

    private List<List<string>> NotEmpty()
    {
        var rows = Table();
        return rows.Count > 0 ? rows : throw new InvalidOperationException(Empty);
    }

    private List<List<string>> CheckCol(int col)
    {
        var rows = NotEmpty();
        return col < rows[0].Count ? rows : throw new ArgumentOutOfRangeException(null, ColTooLarge);
    }

    private List<List<string>> CheckRow(int row)
    {
        var rows = NotEmpty();
        return row < rows.Count ? rows : throw new ArgumentOutOfRangeException(null, RowTooLargeInSearch);
    }

    private void Read(TextReader reader)
    {
        inStream = reader;
        table = [];
        while (ReadRecord())
        {
            table.Add([.. vContent!]);
        }

        inStream = null;
    }

    /// <summary>Reads the next record into <see cref="vContent"/>; false at the end of the source.</summary>
    private bool ReadRecord()
    {
        string? line;
        do
        {
            line = inStream!.ReadLine();
            if (line is null)
            {
                vContent = null;
                return false;
            }
        }
        while (line.StartsWith('#'));

        var record = new StringBuilder(line);
        while (HasOpenQuote(record) && inStream.ReadLine() is { } next)
        {
            record.Append("\r\n").Append(next);
        }

        vContent = Split(record.ToString());
        return true;
    }

    private static bool HasOpenQuote(StringBuilder text)
    {
        var open = false;
        for (var i = 0; i < text.Length; i++)
        {
            if (text[i] == '"')
            {
                open = !open;
            }
        }

        return open;
    }

    private static List<string> Split(string record)
    {
        var fields = new List<string>();
        var field = new StringBuilder();
        var quoted = false;
        for (var i = 0; i < record.Length; i++)
        {
            var c = record[i];
            if (quoted)
            {
                if (c != '"')
                {
                    field.Append(c);
                }
                else if (i + 1 < record.Length && record[i + 1] == '"')
                {
                    field.Append('"');
                    i++;
                }
                else
                {
                    quoted = false;
                }
            }
            else if (c == ',')
            {
                fields.Add(field.ToString());
                field.Clear();
            }
            else if (c == '"' && field.Length == 0)
            {
                quoted = true;
            }
            else
            {
                field.Append(c);
            }
        }

        fields.Add(field.ToString());
        return fields;
    }
}
