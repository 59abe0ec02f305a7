using System.Text;
using System.Text.Json;
using KnottyDays.Platform.Core;
using KnottyDays.Platform.Rendering;
using KnottyDays.Platform.Storage;

namespace KnottyDays.Game;

/// <summary>
/// Checks a level list ("Jsons/Level") for the level validator: that it is a list of level records with
/// the ids 1, 2, 3 ... in order, and that every record has everything a day ships with: its prefab under
/// "Prefabs/Levels/", its button picture in "Atlas/MainAtlas", its win picture (named like the level)
/// and its loss picture (the name + "_lose") in "Atlas/GOAtlas", a text hint in "Jsons/TextTip" and one
/// to three answer hints in "Jsons/AnswerTip" with their pictures, the captions of those hints in every
/// language table, and its golden-path input script <c>LevelN.win.txt</c> beside the prefab.
/// </summary>
public static class LevelListCheck
{
    /// <summary>The file name of a day's golden-path script (beside its prefab): it plays the day to its win.</summary>
    public static string WinScriptName(string levelName) => levelName + ".win.txt";

    /// <summary>The file name of a day's losing script (optional): it plays the day to a loss.</summary>
    public static string LoseScriptName(string levelName) => levelName + ".lose.txt";

    /// <summary>
    /// One line per problem, each <c>SHOWN:LINE: level N "Name": message</c> with the line of the record
    /// in <paramref name="json"/>; empty when the list is sound.
    /// </summary>
    public static List<string> Check(string? json, string shown)
    {
        var levels = RecordJson.ParseList<Level>(json);
        if (levels is null)
        {
            return [$"{shown}:1: Jsons/Level: not a JSON list of level records"];
        }

        var problems = new List<string>();
        var lines = RecordLines(json!);
        if (!LevelSystem.FollowsTheIdRule(levels))
        {
            problems.Add($"{shown}:1: Jsons/Level: the ids must be 1, 2, 3 ... in list order, each record with a name");
        }

        var tables = new Tables();
        for (var i = 0; i < levels.Count; i++)
        {
            var level = levels[i];
            if (string.IsNullOrEmpty(level.Name))
            {
                continue;
            }

            var where = $"{shown}:{(i < lines.Count ? lines[i] : 1)}: level {level.Id} \"{level.Name}\": ";
            foreach (var problem in RecordProblems(level, tables))
            {
                problems.Add(where + problem);
            }
        }

        return problems;
    }

    private static IEnumerable<string> RecordProblems(Level level, Tables tables)
    {
        var prefab = LevelSystem.LevelTemplateFolder + level.Name;
        if (Resources.Load<SceneObject>(prefab) is null)
        {
            yield return $"no prefab {prefab}.prefab.yaml";
        }

        if (string.IsNullOrEmpty(level.KeySprites))
        {
            yield return $"no button picture (KeySprites, a sprite of {TagTool.Res_Atlas_MainAtlas})";
        }
        else if (tables.Buttons?.GetSprite(level.KeySprites) is null)
        {
            yield return $"the button picture \"{level.KeySprites}\" is not in {TagTool.Res_Atlas_MainAtlas} (content/art/MainAtlas/{level.KeySprites}.svg)";
        }

        foreach (var picture in (string[])[level.Name, level.Name + "_lose"])
        {
            if (tables.Results?.GetSprite(picture) is null)
            {
                yield return $"no result picture \"{picture}\" in {TagTool.Res_Atlas_JieSuTu} (content/art/GOAtlas/{picture}.svg)";
            }
        }

        var texts = tables.TextTips.FindAll(t => t.Level == level.Id);
        if (texts.Count == 0)
        {
            yield return "no text hint in Jsons/TextTip";
        }

        var answers = tables.AnswerTips.FindAll(a => a.Level == level.Id);
        if (answers.Count is < 1 or > 3)
        {
            yield return $"{answers.Count} answer hints in Jsons/AnswerTip (one to three)";
        }

        foreach (var answer in answers)
        {
            if (Resources.Load<SpriteAtlas>(TagTool.Res_Atlas + answer.AtlasPath)?.GetSprite(answer.TipImg) is null)
            {
                yield return $"answer hint {answer.Id}: no picture \"{answer.TipImg}\" in {TagTool.Res_Atlas}{answer.AtlasPath}";
            }
        }

        // The captions: "t" + the text hint's id, and the answer hint's id (content/localization/texts.csv).
        var keys = texts.Select(t => "t" + t.Id).Concat(answers.Select(a => a.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)));
        foreach (var key in keys)
        {
            var lacking = tables.Languages.Where(l => l.Table?.ContainsKey(key) != true).Select(l => l.Code).ToList();
            if (lacking.Count > 0)
            {
                yield return $"no caption \"{key}\" in {string.Join(", ", lacking)} (content/localization/texts.csv)";
            }
        }

        var script = Path.Combine(Resources.Root, LevelSystem.LevelTemplateFolder, WinScriptName(level.Name));
        if (!File.Exists(script))
        {
            yield return $"no golden-path script {LevelSystem.LevelTemplateFolder}{WinScriptName(level.Name)} (an input script that wins the day)";
        }
    }

    // The line on which each record of the list starts, so a problem points at its record.
    private static List<int> RecordLines(string json)
    {
        var starts = new List<int>();
        var bytes = Encoding.UTF8.GetBytes(json);
        var reader = new Utf8JsonReader(bytes, new JsonReaderOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
        try
        {
            while (reader.Read())
            {
                if (reader.TokenType == JsonTokenType.StartObject && reader.CurrentDepth == 1)
                {
                    starts.Add(1 + bytes.AsSpan(0, (int)reader.TokenStartIndex).Count((byte)'\n'));
                }
            }
        }
        catch (JsonException)
        {
            // The list parsed as records already; a reader that disagrees only costs the line numbers.
        }

        return starts;
    }

    /// <summary>The game's tables that every record is checked against, read once per check.</summary>
    private sealed class Tables
    {
        public SpriteAtlas? Results { get; } = Resources.Load<SpriteAtlas>(TagTool.Res_Atlas_JieSuTu);

        public SpriteAtlas? Buttons { get; } = Resources.Load<SpriteAtlas>(TagTool.Res_Atlas_MainAtlas);

        public List<TextTip> TextTips { get; } = RecordJson.ParseList<TextTip>(Resources.LoadText("Jsons/TextTip")) ?? [];

        public List<AnswerTip> AnswerTips { get; } = RecordJson.ParseList<AnswerTip>(Resources.LoadText("Jsons/AnswerTip")) ?? [];

        public (string Code, IReadOnlyDictionary<string, string>? Table)[] Languages { get; } =
            [.. LTLocalization.LanguageCodes.Select(code => (code, LTLocalization.LoadTable(code)))];
    }
}
