/*
 * Reads the picture sheet into checked PictureRow records for PictureRenderer. Parse takes the
 * first line that is neither empty nor a comment as the header, turns each later one into a
 * column-to-cell map and passes it to ParseRow, which checks the cells and builds the record. The
 * first problem throws a ContentException, so a returned list is complete. The "sheet:line" label
 * made for each line goes into the messages and becomes the row's Source.
 */
using System.Globalization;
using SkiaSharp;

namespace KnottyDays.Tools.ContentBuilder;

/// <summary>
/// Reads content/pictures/pictures.tsv: tab-separated, a header row naming the columns, '#' lines
/// are comments. Columns: name, atlas, shape, width, height, size (font pixels), fill, text,
/// outline (palette colour names, outline may be "-"), names (optional "lang=sprite" overrides,
/// space-separated) and one text column per language (zh, zh-HK, en, jp, ko; empty = no picture).
/// In a text, "\n" forces a line break.
/// </summary>
public static class PictureTable
{
    /// <summary>
    /// Keep in step with the shape switch in PictureRenderer: a name added only here passes the
    /// check but falls to the default case and draws bare text.
    /// </summary>
    public static readonly string[] Shapes = ["button", "button-hover", "button-pressed", "ribbon", "label", "caption", "title"];

    /// <summary>
    /// The "names" and language columns are not listed because a sheet may leave them out; ParseRow
    /// then reads them as empty.
    /// </summary>
    private static readonly string[] s_required = ["name", "atlas", "shape", "width", "height", "size", "fill", "text", "outline"];

    public static IReadOnlyList<PictureRow> Read(string path, string displayName) =>
        Parse(File.ReadAllText(path), displayName);

    /// <summary>
    /// A sheet with a header and no rows gives an empty list; rows keep the order of the sheet.
    /// </summary>
    public static IReadOnlyList<PictureRow> Parse(string text, string displayName)
    {
        var lines = text.Replace("\r\n", "\n", StringComparison.Ordinal).Split('\n');
        string[]? header = null;
        var rows = new List<PictureRow>();
        var names = new HashSet<string>(StringComparer.Ordinal);
        for (var i = 0; i < lines.Length; i++)
        {
            var line = lines[i];
            // Only a truly empty line is skipped. One holding just spaces or tabs is read as a row
            // and fails the name check.
            if (line.Length == 0 || line.StartsWith('#'))
            {
                continue;
            }

            // Counts from 1 and includes comments and empty lines, so it matches the line number
            // in an editor.
            var where = $"{displayName}:{i + 1}";
            var cells = line.Split('\t');
            if (header == null)
            {
                header = cells.Select(c => c.Trim()).ToArray();
                var missing = s_required.Where(r => !header.Contains(r)).ToArray();
                var unknown = header.Where(h => !s_required.Contains(h) && h != "names" && !FontSet.Languages.Contains(h)).ToArray();
                if (missing.Length > 0 || unknown.Length > 0)
                {
                    throw new ContentException($"{where}: header lacks [{string.Join(", ", missing)}], has unknown [{string.Join(", ", unknown)}]");
                }

                continue;
            }

            if (cells.Length > header.Length)
            {
                throw new ContentException($"{where}: {cells.Length} cells but the header has {header.Length} columns");
            }

            // A row may stop early: with 12 columns and 10 cells the last two become empty. A
            // required cell lost this way is then caught by its own check, except outline, where
            // empty means none.
            var cell = header.Select((h, k) => (h, v: k < cells.Length ? cells[k].Trim() : string.Empty))
                .ToDictionary(p => p.h, p => p.v, StringComparer.Ordinal);
            var row = ParseRow(cell, where);
            foreach (var language in row.Texts.Keys)
            {
                // The atlas is part of the key, so two atlases may hold the same sprite name.
                // Checking the final name also catches an override that collides with another
                // row's default.
                var sprite = $"{row.Atlas}/{row.SpriteName(language)}";
                if (!names.Add(sprite))
                {
                    throw new ContentException($"{where}: the sprite {sprite} is made twice");
                }
            }

            rows.Add(row);
        }

        if (header == null)
        {
            throw new ContentException($"{displayName}: no header row");
        }

        return rows;
    }

    private static PictureRow ParseRow(Dictionary<string, string> cell, string where)
    {
        var name = cell["name"];
        if (name.Length == 0 || name.Any(c => char.IsWhiteSpace(c) || c == '/'))
        {
            throw new ContentException($"{where}: name \"{name}\" must be non-empty, without spaces or '/'");
        }

        var atlas = cell["atlas"];
        if (atlas.Length == 0 || !atlas.All(c => char.IsAsciiLetterOrDigit(c) || c == '_'))
        {
            // The atlas name becomes a file name under resources/Atlas: letters, digits and '_' only.
            throw new ContentException($"{where}: atlas \"{atlas}\" must be letters, digits and '_' only");
        }

        var shape = cell["shape"];
        if (!Shapes.Contains(shape))
        {
            throw new ContentException($"{where}: shape \"{shape}\" is not one of {string.Join(", ", Shapes)}");
        }

        var overrides = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var pair in cell.GetValueOrDefault("names", string.Empty).Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            var eq = pair.IndexOf('=', StringComparison.Ordinal);
            // In "en=start" eq is 2, giving "en" and "start". Zero or below covers a missing '='
            // and an empty language; the second test covers an empty sprite name. If a language is
            // repeated, the last entry wins.
            if (eq <= 0 || eq == pair.Length - 1 || !FontSet.Languages.Contains(pair[..eq]))
            {
                throw new ContentException($"{where}: names entry \"{pair}\" must be language=spriteName with a language of {string.Join(", ", FontSet.Languages)}");
            }

            overrides[pair[..eq]] = pair[(eq + 1)..];
        }

        // Sorted ordinally, so languages enumerate as en, jp, ko, zh, zh-HK whatever the column
        // order.
        var texts = new SortedDictionary<string, string>(StringComparer.Ordinal);
        foreach (var language in FontSet.Languages)
        {
            var value = cell.GetValueOrDefault(language, string.Empty);
            if (value.Length > 0)
            {
                // The sheet holds a backslash followed by n, which becomes one real line break
                // here.
                texts[language] = value.Replace("\\n", "\n", StringComparison.Ordinal);
            }
            else if (overrides.ContainsKey(language))
            {
                // An override without a text would name a sprite that is never made, so it stops
                // the build.
                throw new ContentException($"{where}: names gives a sprite for {language} but the {language} text is empty");
            }
        }

        if (texts.Count == 0)
        {
            throw new ContentException($"{where}: {name} has no text in any language");
        }

        var outline = cell["outline"];
        return new PictureRow(
            name,
            atlas,
            shape,
            Int(cell, "width", where),
            Int(cell, "height", where),
            Int(cell, "size", where),
            Colour(cell["fill"], where),
            Colour(cell["text"], where),
            outline is "-" or "" ? null : Colour(outline, where),
            overrides,
            texts,
            where);
    }

    private static int Int(Dictionary<string, string> cell, string column, string where)
    {
        // NumberStyles.None accepts digits only, so "+64", "-64", "1,024" and "64.5" fail, as does
        // an empty cell. Both 8 and 2048 are allowed.
        if (!int.TryParse(cell[column], NumberStyles.None, CultureInfo.InvariantCulture, out var value) || value < 8 || value > 2048)
        {
            throw new ContentException($"{where}: {column} \"{cell[column]}\" must be a whole number from 8 to 2048");
        }

        return value;
    }

    private static SKColor Colour(string name, string where) =>
        Palette.TryGet(name, out var colour)
            ? colour
            : throw new ContentException($"{where}: colour \"{name}\" is not a palette colour ({string.Join(", ", Palette.Names)})");
}
