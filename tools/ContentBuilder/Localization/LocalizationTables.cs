using KnottyDays.Game;
using Orvo;
namespace KnottyDays.Tools.ContentBuilder;

/// <summary>
/// Turns content/localization/texts.csv into the game's language tables: one enciphered resource
/// "LTLocalization/&lt;code&gt;.txt" per language (the JSON of a language table, enciphered with the
/// configured cipher key as the game reads it). The sheet is UTF-8 comma-separated text read by the
/// game's own reader: '#' lines are comments, a header row "key,CN,CN_HK,EN,JP,KR", then one row per
/// key; "\n" in a text is a line break. Problems name the key and the table row (the header is row 1;
/// comment lines are not counted). A key without a text in some language stops the build with
/// every such gap named, so no player ever meets the missing-key marker.
/// </summary>
public static class LocalizationTables
{
    public const string SheetPath = "content/localization/texts.csv";

    public static readonly string[] Languages =
    [
        LTLocalization.LANGUAGE_CHINESE,
        LTLocalization.LANGUAGE_CHINESETRADITIONAL,
        LTLocalization.LANGUAGE_ENGLISH,
        LTLocalization.LANGUAGE_JAPANESE,
        LTLocalization.LANGUAGE_KOREA,
    ];

    /// <summary>The per-language tables of the sheet's text, checked (see the class notes).</summary>
    public static IReadOnlyList<LTLocalizationData> Parse(string text, string displayName)
    {
        var csv = new LTCSVLoader();
        csv.ReadMultiLine(text);
        if (csv.GetRow() == 0)
        {
            throw new ContentException($"{displayName}: no header row");
        }

        var header = Enumerable.Range(0, csv.GetCol()).Select(c => csv.GetValueAt(c, 0).Trim()).ToArray();
        if (header[0] != "key" || !Languages.All(header.Contains) || header.Length != Languages.Length + 1)
        {
            throw new ContentException($"{displayName}: the header must be key,{string.Join(',', Languages)} (in any order after key), not {string.Join(',', header)}");
        }

        var tables = Languages.Select(l => new LTLocalizationData { LanguageType = l }).ToArray();
        var problems = new List<string>();
        var keys = new HashSet<string>(StringComparer.Ordinal);
        for (var row = 1; row < csv.GetRow(); row++)
        {
            var cells = Enumerable.Range(0, header.Length).Select(c => Cell(csv, c, row)).ToArray();
            var key = cells[0];
            if (key.Length == 0)
            {
                if (cells.Any(c => c.Length > 0))
                {
                    problems.Add($"row {row + 1} has texts but no key");
                }

                continue;
            }

            if (!keys.Add(key))
            {
                problems.Add($"\"{key}\" is defined twice (row {row + 1})");
                continue;
            }

            for (var l = 0; l < Languages.Length; l++)
            {
                var value = cells[Array.IndexOf(header, Languages[l])];
                if (value.Length == 0)
                {
                    problems.Add($"\"{key}\" has no {Languages[l]} text (row {row + 1})");
                }

                tables[l].LanguageData[key] = value.Replace("\\n", "\n", StringComparison.Ordinal);
            }
        }

        if (problems.Count > 0)
        {
            throw new ContentException($"{displayName}: {string.Join("; ", problems)}");
        }

        return tables;
    }

    /// <summary>The enciphered resource files of the sheet under <paramref name="root"/>, by repository path; none without a sheet.</summary>
    public static IEnumerable<(string Path, byte[] Bytes)> Build(string root, string cipherKey)
    {
        var sheet = Path.Combine(root, SheetPath);
        if (!File.Exists(sheet))
        {
            yield break;
        }

        foreach (var table in Parse(File.ReadAllText(sheet), SheetPath))
        {
            var cipherText = SaveHelper.RijndaelEncrypt(SaveHelper.SerializeObject(table), cipherKey);
            yield return ($"resources/{LTLocalization.ResourceFolder}{table.LanguageType}.txt", System.Text.Encoding.UTF8.GetBytes(cipherText));
        }
    }

    private static string Cell(LTCSVLoader csv, int col, int row)
    {
        try
        {
            return csv.GetValueAt(col, row).Trim();
        }
        catch (ArgumentOutOfRangeException)
        {
            return string.Empty;
        }
    }
}
