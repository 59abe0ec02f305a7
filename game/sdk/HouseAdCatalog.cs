using KnottyDays.Game;
using KnottyDays.Platform.Core;
using KnottyDays.Platform.Java;

namespace OVPluginSDK;

/// <summary>
/// The house ads the desktop's simulated ad network shows: the game's days (their level-select
/// pictures) and its achievement cards. A click on a day plays it when it is unlocked and opens the
/// level select otherwise; a click on a card opens the achievement panel. The ad itself closes first
/// (the network does that), so the player lands where the ad pointed.
/// </summary>
public static class HouseAdCatalog
{
    private const int CardPictures = 24;

    /// <summary>Fills the engine's house ads from the level list (when the game has one yet) and the cards.</summary>
    public static void Register(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        var ads = new List<HouseAd>();
        if (GameFacade.Instance?.LevelSystem?.Levels is { } levels)
        {
            foreach (var level in levels)
            {
                if (!string.IsNullOrEmpty(level.KeySprites))
                {
                    var id = level.Id;
                    ads.Add(new HouseAd(TagTool.Res_Atlas_MainAtlas + ":" + level.KeySprites, () => OpenDay(id)));
                }
            }
        }

        for (var card = 1; card <= CardPictures; card++)
        {
            ads.Add(new HouseAd("Atlas/CardAtlas:" + card.ToString(System.Globalization.CultureInfo.InvariantCulture), OpenCards));
        }

        HouseAds.Of(engine).Set(ads);
    }

    /// <summary>Plays day <paramref name="id"/> when it is unlocked, else shows the level select.</summary>
    public static void OpenDay(int id)
    {
        if (GameFacade.Instance is not { LevelSystem: { } levels } facade)
        {
            return;
        }

        if (levels.Levels.FirstOrDefault(l => l.Id == id) is { UnLock: true } level)
        {
            facade.LoadLevel(level);
            return;
        }

        UIManager.Instance.PopAllPanel();
        facade.HideCubeAd();
        facade.HideBannerAds();
        facade.RemoveLevelGo();
        UIManager.Instance.PushPanel(UIPanelType.Level_Panel);
    }

    /// <summary>Shows the achievement panel over what is on screen (its return button comes back).</summary>
    public static void OpenCards()
    {
        if (UIManager.Instance.Stack.FirstOrDefault() is not Achievement_Panel)
        {
            UIManager.Instance.PushPanel(UIPanelType.Achievement_Panel);
        }
    }
}
