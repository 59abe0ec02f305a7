using System.Text.Json;
namespace KnottyDays.Game;

/// <summary>
/// Reads the item table: a JSON array of objects with the keys "ID" (a JSON integer), "Name",
/// "ItemType" (the exact name of an <see cref="ItemType"/> member), "Description" (texts) and
/// "NeedShow" (a JSON boolean); other keys are ignored. Reading is strict and stops at the first
/// bad row: a quoted number, a key in the wrong case or a type name in the wrong case would
/// otherwise become a silently different item. The rows before it are kept.
/// </summary>
public static class ItemTable
{
    /// <summary>The resource the catalogue is read from.</summary>
    public const string ResourcePath = "Jsons/Item";

    /// <summary>
    /// Appends the rows of <paramref name="json"/> to <paramref name="into"/> in table order, up to
    /// the first bad one. Returns null when the whole table was read, else what is wrong: the row
    /// (counted from 1) and the reason.
    /// </summary>
    public static string? Parse(string? json, List<ItemBase> into)
    {
        ArgumentNullException.ThrowIfNull(into);
        if (string.IsNullOrWhiteSpace(json))
        {
            return "the table is empty";
        }

        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(json);
        }
        catch (JsonException e)
        {
            return $"not JSON ({e.Message})";
        }

        using (document)
        {
            if (document.RootElement.ValueKind != JsonValueKind.Array)
            {
                return "the table is not a JSON array";
            }

            var row = 0;
            foreach (var element in document.RootElement.EnumerateArray())
            {
                row++;
                if (ReadRow(element) is not { } item)
                {
                    return $"row {row}: {Problem(element)}; this row and the rest of the table are not read";
                }

                into.Add(item);
            }
        }

        return null;
    }

    /// <summary>The item type named exactly <paramref name="text"/> (case-sensitive; numbers are no names).</summary>
    public static bool TryParseType(string? text, out ItemType type)
    {
        // Enum.TryParse also takes "38" and "a, b"; only a member's own name counts here.
        if (!string.IsNullOrEmpty(text) && Enum.TryParse(text, ignoreCase: false, out type) && Enum.IsDefined(type) && type.ToString() == text)
        {
            return true;
        }

        type = default;
        return false;
    }

    private static ItemBase? ReadRow(JsonElement row) =>
        Problem(row) is null
            ? new ItemBase(
                row.GetProperty("ID").GetInt32(),
                row.GetProperty("Name").GetString()!,
                TypeOf(row),
                row.GetProperty("Description").GetString()!,
                row.GetProperty("NeedShow").GetBoolean())
            : null;

    private static ItemType TypeOf(JsonElement row)
    {
        TryParseType(row.GetProperty("ItemType").GetString(), out var type);
        return type;
    }

    /// <summary>What is wrong with a row, or null when it is a good one.</summary>
    private static string? Problem(JsonElement row)
    {
        if (row.ValueKind != JsonValueKind.Object)
        {
            return "not an object";
        }

        if (!row.TryGetProperty("ID", out var id))
        {
            return "no \"ID\"";
        }

        if (id.ValueKind != JsonValueKind.Number || !id.TryGetInt32(out _))
        {
            return $"\"ID\" is {id.GetRawText()}, not a whole number";
        }

        foreach (var key in (ReadOnlySpan<string>)["Name", "ItemType", "Description"])
        {
            if (!row.TryGetProperty(key, out var text))
            {
                return $"no \"{key}\"";
            }

            if (text.ValueKind != JsonValueKind.String)
            {
                return $"\"{key}\" is {text.GetRawText()}, not a text";
            }
        }

        var typeName = row.GetProperty("ItemType").GetString();
        if (!TryParseType(typeName, out _))
        {
            return $"\"ItemType\" \"{typeName}\" names no item type (names are case-sensitive)";
        }

        if (!row.TryGetProperty("NeedShow", out var needShow))
        {
            return "no \"NeedShow\"";
        }

        return needShow.ValueKind is JsonValueKind.True or JsonValueKind.False ? null : $"\"NeedShow\" is {needShow.GetRawText()}, not true or false";
    }
}
