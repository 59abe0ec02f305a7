using KnottyDays.Platform.Core;
using KnottyDays.Platform.Rendering;
using KnottyDays.Platform.Storage;

namespace KnottyDays.Game;

/// <summary>
/// Checks a level list ("Jsons/Level") for the level validator: that it is a list of level records with
/// the ids 1, 2, 3 ... in order, and that every record has what the game needs to play and end it: its
/// prefab under "Prefabs/Levels/", its result picture in "Atlas/GOAtlas" (named like the level) and,
/// when it names one, its button picture in "Atlas/MainAtlas".
/// </summary>
public static class LevelListCheck
{
    /// <summary>One line per problem, each starting with <paramref name="shown"/>; empty when the list is sound.</summary>
    public static List<string> Check(string? json, string shown)
    {
        var levels = RecordJson.ParseList<Level>(json);
        if (levels is null)
        {
            return [$"{shown}: not a JSON list of level records"];
        }

        var problems = new List<string>();
        if (!LevelSystem.FollowsTheIdRule(levels))
        {
            problems.Add($"{shown}: the ids must be 1, 2, 3 ... in list order, each record with a name");
        }

        var results = Resources.Load<SpriteAtlas>(TagTool.Res_Atlas_JieSuTu);
        var buttons = Resources.Load<SpriteAtlas>(TagTool.Res_Atlas_MainAtlas);
        foreach (var level in levels)
        {
            var what = $"{shown}: level {level.Id} \"{level.Name}\"";
            if (string.IsNullOrEmpty(level.Name))
            {
                continue;
            }

            if (Resources.Load<SceneObject>(LevelSystem.LevelTemplateFolder + level.Name) is null)
            {
                problems.Add($"{what} has no prefab {LevelSystem.LevelTemplateFolder}{level.Name}.prefab.yaml");
            }

            if (results?.GetSprite(level.Name) is null)
            {
                problems.Add($"{what} has no result picture \"{level.Name}\" in {TagTool.Res_Atlas_JieSuTu} (content/art/GOAtlas/{level.Name}.svg)");
            }

            if (!string.IsNullOrEmpty(level.KeySprites) && buttons?.GetSprite(level.KeySprites) is null)
            {
                problems.Add($"{what} names the button picture \"{level.KeySprites}\", which {TagTool.Res_Atlas_MainAtlas} lacks");
            }
        }

        return problems;
    }
}
