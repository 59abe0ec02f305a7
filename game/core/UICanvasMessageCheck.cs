using System.Globalization;
using KnottyDays.Platform.Rendering;
using KnottyDays.Platform.Storage;

namespace KnottyDays.Game;

/// <summary>
/// What a level's message to "UICanvas" names must exist in the game's tables: the card key of
/// <c>UpdateCardInfo</c> in "Jsons/Card", the item id of <c>StoreItem</c> in "Jsons/Item", and the
/// result picture of <c>ShowJieSuan_PanelInfo</c> in "Atlas/GOAtlas". At run time each of these is
/// only logged and skipped, so a typo shows as a day without its card, item or picture; the level
/// validator asks here instead.
/// </summary>
public static class UICanvasMessageCheck
{
    /// <summary>What is wrong with sending <paramref name="method"/>(<paramref name="argument"/>), or null.</summary>
    public static string? Problem(string method, string argument) => method switch
    {
        nameof(GameFacade.UpdateCardInfo) => CardProblem(argument),
        nameof(GameFacade.StoreItem) => ItemProblem(argument),
        nameof(GameFacade.ShowJieSuan_PanelInfo) => ResultProblem(argument),
        _ => null,
    };

    private static string? CardProblem(string key)
    {
        var cards = RecordJson.ParseList<Card>(Resources.LoadText(AchievementSystem.ResourcePath)) ?? [];
        return cards.Exists(c => c.Path == key) ? null : $"UpdateCardInfo: no card of {AchievementSystem.ResourcePath} has the key '{key}'";
    }

    private static string? ItemProblem(string id)
    {
        if (!int.TryParse(id, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n))
        {
            return $"StoreItem: '{id}' is not an item number";
        }

        var items = new List<ItemBase>();
        ItemTable.Parse(Resources.LoadText(ItemTable.ResourcePath), items);
        return items.Exists(i => i.ID == n) ? null : $"StoreItem: {ItemTable.ResourcePath} has no item {n}";
    }

    private static string? ResultProblem(string argument)
    {
        var parts = argument.Split('-');
        if (parts.Length < 3 || parts[0] is not ("win" or "lose"))
        {
            return $"ShowJieSuan_PanelInfo: '{argument}' is not \"win-PICTURE-null\" or \"lose-PICTURE-null\"";
        }

        // With "ani" the middle part names an animation state of the result picture, not a sprite.
        if (parts[2] == "ani")
        {
            return null;
        }

        return Resources.Load<SpriteAtlas>(TagTool.Res_Atlas_JieSuTu)?.GetSprite(parts[1]) is null
            ? $"ShowJieSuan_PanelInfo: {TagTool.Res_Atlas_JieSuTu} has no picture '{parts[1]}'"
            : null;
    }
}
