using KnottyDays.Game;
using KnottyDays.Platform.Rendering;
using KnottyDays.Platform.Storage;
namespace KnottyDays.Tools.LevelValidator;

/// <summary>
/// Checks the item table (Jsons/Item.json) as the game reads it, strictly, and that every item has its
/// picture in the item atlas; each problem as <c>FILE:LINE: message</c>, the line of the row.
/// </summary>
internal static class ItemTableCheck
{
    /// <summary>The catalogue as the game reads it (the rows up to the first bad one).</summary>
    public static List<ItemBase> Catalogue()
    {
        var items = new List<ItemBase>();
        ItemTable.Parse(Resources.LoadText(ItemTable.ResourcePath), items);
        return items;
    }

    public static List<string> Check(string text, string shown)
    {
        var lines = new List<string>();
        var rows = RowLines(text);
        var items = new List<ItemBase>();
        if (ItemTable.Parse(text, items) is { } problem)
        {
            var line = items.Count < rows.Count ? rows[items.Count] : 1;
            lines.Add($"{shown}:{line}: {problem}");
        }

        var atlas = Resources.Load<SpriteAtlas>(TagTool.Res_Atlas_ItemAtlas);
        for (var i = 0; i < items.Count; i++)
        {
            if (atlas?.GetSprite(items[i].Name) is null)
            {
                lines.Add($"{shown}:{rows[i]}: item {items[i].ID} '{items[i].Name}': no picture of that name in {TagTool.Res_Atlas_ItemAtlas}");
            }
        }

        return lines;
    }

    /// <summary>The line on which each object of the top-level array starts.</summary>
    private static List<int> RowLines(string text)
    {
        var starts = new List<int>();
        var (line, depth, inString, escaped) = (1, 0, false, false);
        foreach (var c in text)
        {
            if (c == '\n')
            {
                line++;
            }

            if (inString)
            {
                (escaped, inString) = (!escaped && c == '\\', escaped || c != '"');
                continue;
            }

            switch (c)
            {
                case '"':
                    inString = true;
                    break;
                case '[' or '{':
                    if (depth == 1 && c == '{')
                    {
                        starts.Add(line);
                    }

                    depth++;
                    break;
                case ']' or '}':
                    depth--;
                    break;
            }
        }

        return starts;
    }
}
