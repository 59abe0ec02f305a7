using System.Text.Json;
using KnottyDays.Platform.Diagnostics;
namespace Orvo;

/// <summary>
/// Shared part of the table templates: the common start of <c>Init</c> and the JSON row reader.
/// Rows are read with their public fields and properties matched by exact name; members that match
/// nothing are ignored, missing members keep the row's constructed value.
/// </summary>
internal static class TabRows
{
    internal const string TextNull = "[ERROR] Failed to init TabManager:{0}, text is null";
    internal const string AlreadyInited = "[ERROR] Failed to init TabManager:{0}, already inited";
    internal const string MultiKey = "[ERROR] Failed to init TabManager:{0}, multi key:{1}, line:{2}";
    internal const string MultiKey2 = "[ERROR] Failed to init TabManager:{0}, multi key1:{1}, key2:{2}, line:{2}";

    private static readonly JsonSerializerOptions s_options = new()
    {
        IncludeFields = true,
        PropertyNameCaseInsensitive = false,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    /// <summary>
    /// The checks every template runs before it loads: an absent text and an already loaded table are
    /// refused with their log line.
    /// </summary>
    internal static bool CanStart(string? text, bool hasRows)
    {
        if (text is null)
        {
            Log.Info(TextNull);
            return false;
        }

        if (hasRows)
        {
            Log.Info(AlreadyInited);
            return false;
        }

        return true;
    }

    /// <summary>
    /// Parses <paramref name="text"/> as a JSON array of rows. A text that is not such an array (bad JSON,
    /// another top-level value, a null element, a member of the wrong type) is refused as a whole:
    /// an error naming the table and the reader's complaint is logged and null comes back.
    /// </summary>
    internal static List<TItem>? Parse<TItem>(string text, string tableName)
        where TItem : class
    {
        List<TItem?>? rows;
        try
        {
            rows = JsonSerializer.Deserialize<List<TItem?>>(text, s_options);
        }
        catch (JsonException ex)
        {
            Log.Error($"[ERROR] Failed to init TabManager:{tableName}, text is not a JSON array of rows: {ex.Message}");
            return null;
        }
        catch (NotSupportedException ex)
        {
            Log.Error($"[ERROR] Failed to init TabManager:{tableName}, rows of {typeof(TItem).Name} cannot be read: {ex.Message}");
            return null;
        }

        if (rows is null)
        {
            Log.Error($"[ERROR] Failed to init TabManager:{tableName}, text is not a JSON array of rows: null");
            return null;
        }

        var result = new List<TItem>(rows.Count);
        for (var i = 0; i < rows.Count; i++)
        {
            if (rows[i] is not { } row)
            {
                Log.Error($"[ERROR] Failed to init TabManager:{tableName}, row {i} is null");
                return null;
            }

            result.Add(row);
        }

        return result;
    }
}
