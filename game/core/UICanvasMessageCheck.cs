using System.Globalization;
using KnottyDays.Platform.Audio;
using KnottyDays.Platform.Flowcharts;

namespace KnottyDays.Game;

/// <summary>
/// What a level's message to "UICanvas" names must exist: the card key of <c>UpdateCardInfo</c> in
/// "Jsons/Card", the item id of <c>StoreItem</c> in "Jsons/Item", the result picture of
/// <c>ShowJieSuan_PanelInfo</c> in "Atlas/GOAtlas" (or, with "ani", the state of the result picture's
/// animator), the block of <c>BlockStartExecution</c> and the variable of <c>SetDataFCVar</c> in the
/// data flowchart, and the sound of <c>ChangeBGAC</c>. At run time each of these is only logged and
/// skipped, so a typo shows as a day without its card, item, picture or sound; the level validator
/// asks here instead. The tables come from <see cref="GameReferences.Current"/>.
/// </summary>
public static class UICanvasMessageCheck
{
    /// <summary>What is wrong with sending <paramref name="method"/>(<paramref name="argument"/>), or null.</summary>
    public static string? Problem(string method, string argument) => method switch
    {
        nameof(GameFacade.UpdateCardInfo) => GameReferences.Current.Cards.Contains(argument)
            ? null
            : $"UpdateCardInfo: no card of {AchievementSystem.ResourcePath} has the key '{argument}'",
        nameof(GameFacade.StoreItem) => ItemProblem(argument),
        nameof(GameFacade.ShowJieSuan_PanelInfo) => ResultProblem(argument),
        nameof(GameFacade.BlockStartExecution) => GameReferences.Current.DataBlocks.Contains(argument)
            ? null
            : $"BlockStartExecution: the data flowchart of the {GameReferences.GameScene} scene has no block '{argument}'",
        nameof(GameFacade.SetDataFCVar) => DataVariableProblem(argument),
        nameof(GameFacade.ChangeBGAC) => !AudioClip.Exists(argument)
            ? $"ChangeBGAC: no sound '{argument}' (a path such as Audios/bg)"
            : null,
        _ => null,
    };

    private static string? ItemProblem(string id)
    {
        if (!int.TryParse(id, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n))
        {
            return $"StoreItem: '{id}' is not an item number";
        }

        return GameReferences.Current.Items.Contains(n) ? null : $"StoreItem: {ItemTable.ResourcePath} has no item {n}";
    }

    private static string? ResultProblem(string argument)
    {
        var parts = argument.Split('-');
        if (parts.Length < 3 || parts[0] is not ("win" or "lose") || parts[2] is not ("null" or "ani"))
        {
            return $"ShowJieSuan_PanelInfo: '{argument}' is not \"win-PICTURE-null\", \"lose-PICTURE-null\" or \"win-STATE-ani\"";
        }

        var tables = GameReferences.Current;
        if (parts[2] == "ani")
        {
            // With "ani" the middle part names an animation state of the result picture, not a sprite.
            return tables.ResultAnimations?.HasState(parts[1]) == true
                ? null
                : $"ShowJieSuan_PanelInfo: the result picture's animations ({(tables.ResultAnimationsPath.Length > 0 ? tables.ResultAnimationsPath : "none")}) have no state '{parts[1]}'";
        }

        return tables.ResultPictures?.GetSprite(parts[1]) is null
            ? $"ShowJieSuan_PanelInfo: {TagTool.Res_Atlas_JieSuTu} has no picture '{parts[1]}'"
            : null;
    }

    // "key-value-type": f and i set a Float variable, b (0 or 1) a Boolean one.
    private static string? DataVariableProblem(string argument)
    {
        var parts = argument.Split('-');
        var valid = parts.Length >= 3 && parts[2] switch
        {
            "f" => float.TryParse(parts[1], NumberStyles.Float, CultureInfo.InvariantCulture, out _),
            "i" => int.TryParse(parts[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out _),
            "b" => parts[1] is "0" or "1",
            _ => false,
        };
        if (!valid)
        {
            return $"SetDataFCVar: '{argument}' is not \"KEY-NUMBER-f\", \"KEY-WHOLE-i\" or \"KEY-0|1-b\"";
        }

        var wanted = parts[2] == "b" ? "Boolean" : "Float";
        if (!GameReferences.Current.DataVariables.TryGetValue(parts[0], out var variable))
        {
            return $"SetDataFCVar: the data flowchart of the {GameReferences.GameScene} scene has no variable '{parts[0]}'";
        }

        var isRightKind = parts[2] == "b" ? variable is BooleanVariable : variable is FloatVariable;
        return isRightKind ? null : $"SetDataFCVar: the data flowchart's variable '{parts[0]}' is not a {wanted} variable";
    }
}
