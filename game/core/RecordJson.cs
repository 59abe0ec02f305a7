using System.Globalization;
using System.Reflection;
using System.Text;
using System.Text.Json;

namespace KnottyDays.Game;

/// <summary>
/// Reads and writes the progress records (levels, hints, cards) as the game stores them: a JSON
/// array of objects keyed by the records' public field names, written compactly in field order,
/// Booleans as true/false, and every character outside printable ASCII as a \u escape.
/// </summary>
public static class RecordJson
{
    private static readonly JsonSerializerOptions s_read = new() { IncludeFields = true };

    /// <summary>The records of a JSON array, or null when the text is not one (never throws).</summary>
    public static List<T>? ParseList<T>(string? text)
        where T : class
    {
        if (string.IsNullOrWhiteSpace(text))
        {
            return null;
        }

        try
        {
            var list = JsonSerializer.Deserialize<List<T?>>(text, s_read);
            return list is null || list.Contains(null) ? null : list.ConvertAll(static r => r!);
        }
        catch (JsonException)
        {
            return null;
        }
    }

    /// <summary>Whether the text parses as a list of records (used to tell a damaged file).</summary>
    public static bool IsList<T>(string text)
        where T : class => ParseList<T>(text) is not null;

    public static string Serialize<T>(IEnumerable<T> records)
    {
        var fields = typeof(T).GetFields(BindingFlags.Public | BindingFlags.Instance);
        var sb = new StringBuilder("[");
        var first = true;
        foreach (var record in records)
        {
            if (!first)
            {
                sb.Append(',');
            }

            first = false;
            sb.Append('{');
            for (var i = 0; i < fields.Length; i++)
            {
                if (i > 0)
                {
                    sb.Append(',');
                }

                WriteString(sb, fields[i].Name);
                sb.Append(':');
                WriteValue(sb, fields[i].GetValue(record));
            }

            sb.Append('}');
        }

        return sb.Append(']').ToString();
    }

    private static void WriteValue(StringBuilder sb, object? value)
    {
        switch (value)
        {
            case null:
                sb.Append("null");
                break;
            case bool b:
                sb.Append(b ? "true" : "false");
                break;
            case string s:
                WriteString(sb, s);
                break;
            case Enum e:
                sb.Append(Convert.ToInt64(e, CultureInfo.InvariantCulture).ToString(CultureInfo.InvariantCulture));
                break;
            case IFormattable f:
                sb.Append(f.ToString(null, CultureInfo.InvariantCulture));
                break;
            default:
                WriteString(sb, value.ToString() ?? string.Empty);
                break;
        }
    }

    private static void WriteString(StringBuilder sb, string s)
    {
        sb.Append('"');
        foreach (var c in s)
        {
            switch (c)
            {
                case '"':
                    sb.Append("\\\"");
                    break;
                case '\\':
                    sb.Append("\\\\");
                    break;
                case >= ' ' and <= '~':
                    sb.Append(c);
                    break;
                default:
                    sb.Append("\\u").Append(((int)c).ToString("x4", CultureInfo.InvariantCulture));
                    break;
            }
        }

        sb.Append('"');
    }
}
