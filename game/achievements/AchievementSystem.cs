using System.Globalization;
using KnottyDays.Platform.Core;
using KnottyDays.Platform.Diagnostics;
using KnottyDays.Platform.Rendering;
using KnottyDays.Platform.Storage;
namespace KnottyDays.Game;

/// <summary>
/// The achievement cards: loads them ("Card.json", made from "Jsons/Card" on the first run), builds
/// the achievement panel's grid once, and unlocks a card when a level script asks for it by key
/// (<see cref="UpdateCardInfo"/>). The star total of the won cards decides the player's rank badge.
/// </summary>
/// <remarks>
/// <para>
/// The grid holds the cards three to a row, in file order. Consecutive cards of the same
/// <see cref="Card.Level"/> form a group, and a group that does not fill its last row is completed
/// with filler cards, so every group starts on a row of its own (the last group is left as it is).
/// The card views are named after their place in the list: "CardTemplate (1)", "CardTemplate (2)" ...
/// </para>
/// <para>
/// An unlock is saved before anything shows it: a card the result panel announces is one that the
/// next start still knows. A damaged card file is set aside and its backup used (the player is told),
/// so won cards survive it; an empty list counts as damaged, since it would leave the grid empty for good.
/// </para>
/// </remarks>
public sealed class AchievementSystem : IGameSystem
{
    public const string FileName = "Card.json";
    public const string ResourcePath = "Jsons/Card";

    private const int CardsPerRow = 3;

    private readonly ProgressFile<Card> cardFile = NewCardFile();
    private bool m_IsInit;

    /// <summary>All cards, in file order.</summary>
    public List<Card> Cards { get; private set; } = [];

    /// <summary>The card views, in the same order as <see cref="Cards"/>; a new list at <see cref="Init"/>.</summary>
    public List<CardEvent> CardEvents { get; private set; } = [];

    public string card_FilePath = string.Empty;

    public Achievement_Panel? mAhAchievementPanel;

    /// <summary>Stars of all won cards (recounted from the saved cards at every start).</summary>
    public int startNum;

    /// <summary>The card file; a list without cards counts as damaged (the grid could never show one again).</summary>
    internal static ProgressFile<Card> NewCardFile() => new(FileName, ResourcePath, static cards => cards.Count > 0);

    /// <summary>Loads the cards and builds the grid; runs once (a later call, or an unlock before it, changes nothing more).</summary>
    public override void Init()
    {
        if (m_IsInit)
        {
            return;
        }

        m_IsInit = true;
        base.Init();
        CardEvents = [];
        mAhAchievementPanel = mGameFacade?.AchievementPanel;
        LoadCards();
        DataBindCards();
    }

    /// <summary>Builds the grid of <paramref name="cards"/> on <paramref name="panel"/> without the facade (previews, tests, benchmarks).</summary>
    internal void Show(Achievement_Panel panel, List<Card> cards)
    {
        m_IsInit = true;
        base.Init();
        mAhAchievementPanel = panel;
        Cards = cards;
        CardEvents = [];
        startNum = 0;
        DataBindCards();
    }

    private void LoadCards()
    {
        card_FilePath = cardFile.FilePath;
        Cards = cardFile.LoadWithNewDefaults(static c => c.ID);
    }

    /// <summary>Creates the card views (and the fillers that complete each group's rows) under the panel's grid.</summary>
    public void DataBindCards()
    {
        var panel = mAhAchievementPanel;
        if (panel?.ChangCard_Grid is not { } grid || panel.CardTemplate is not { } template)
        {
            Log.Error("The achievement panel has no card grid or card template; the cards are not shown.");
            return;
        }

        if (Cards.Count == 0)
        {
            Log.Error($"{ResourcePath} holds no card; the achievement grid stays empty.");
        }

        var pictures = new AtlasCache();
        var backgrounds = Resources.Load<SpriteAtlas>(TagTool.Res_Atlas_AchieveAtlas);
        var group = Cards.Count > 0 ? Cards[0].Level : 0;
        var inGroup = 0;
        for (var i = 0; i < Cards.Count; i++)
        {
            var card = Cards[i];
            if (card.Level == group)
            {
                inGroup++;
            }
            else
            {
                group = card.Level;
                AddFillers(panel, grid, inGroup);
                inGroup = 1;
            }

            var view = EngineObject.Instantiate(template, grid);
            view.Name = view.Name.Replace("(Clone)", " (" + (i + 1).ToString(CultureInfo.InvariantCulture) + ")", StringComparison.Ordinal);
            view.SetActive(true);
            var cardEvent = view.GetComponent<CardEvent>() ?? view.AddComponent<CardEvent>();
            cardEvent.Card = card;
            if (cardEvent.UnLock_Img is { } picture && pictures.Get(card.AtlasPath, card.Path) is { } sprite)
            {
                picture.Sprite = sprite;
            }

            if (card.BG_Color != 1 && cardEvent.Bg is { } bg && BackgroundOf(card, backgrounds) is { } background)
            {
                bg.Sprite = background;
            }

            cardEvent.ShowState();
            if (card.UnLock)
            {
                startNum += card.Stars;
                panel.startInt += card.Stars;
            }

            CardEvents.Add(cardEvent);
        }

        RefreshBadge();
    }

    private static void AddFillers(Achievement_Panel panel, Transform grid, int inGroup)
    {
        if (inGroup % CardsPerRow == 0 || panel.CardTemplate2 is not { } filler)
        {
            return;
        }

        for (var k = inGroup % CardsPerRow; k < CardsPerRow; k++)
        {
            EngineObject.Instantiate(filler, grid).SetActive(true);
        }
    }

    /// <summary>
    /// Unlocks the first locked card whose key (<see cref="Card.Path"/>) is <paramref name="id"/> in
    /// decimal: saves the list, turns the card face up with its stars, adds them to the total and has
    /// the result panel announce the card. The list is saved and the badge refreshed in every case.
    /// </summary>
    public void UpdateCardInfo(int id)
    {
        Init();
        var key = id.ToString(CultureInfo.InvariantCulture);
        var index = Cards.FindIndex(c => c.Path == key && !c.UnLock);
        if (index < 0)
        {
            if (!Cards.Exists(c => c.Path == key))
            {
                Log.Warning($"UpdateCardInfo: no card has the key {key}; nothing is unlocked.");
            }

            cardFile.Save(Cards);
            RefreshBadge();
            return;
        }

        var card = Cards[index];
        card.UnLock = true;
        cardFile.Save(Cards); // before the card is shown anywhere

        startNum += card.Stars;
        if (mAhAchievementPanel is { } panel)
        {
            panel.startInt += card.Stars;
            panel.setStarNum(startNum);
        }

        if (index < CardEvents.Count && CardEvents[index].Card == card)
        {
            CardEvents[index].ShowState();
        }

        Announce(card, index);
        RefreshBadge();
    }

    /// <summary>The first card with that <see cref="Card.ID"/>, or null.</summary>
    public Card? FindTipById(int id) => Cards.Find(c => c.ID == id);

    private void Announce(Card card, int index)
    {
        if (mGameFacade?.jieSuanPanel is not { } result)
        {
            return;
        }

        var picture = new AtlasCache().Get(card.AtlasPath, card.Path);
        var background = BackgroundOf(card, Resources.Load<SpriteAtlas>(TagTool.Res_Atlas_AchieveAtlas));

        // Background 1 is the card template's own look, which the achievement atlas has no sprite "1" for.
        background ??= index < CardEvents.Count ? CardEvents[index].Bg?.Sprite : mAhAchievementPanel?.TemplateBackground;
        if (picture is null)
        {
            return;
        }

        if (background is null)
        {
            result.UpdateNewCardData(picture);
        }
        else
        {
            result.UpdateNewCardData(picture, background);
        }
    }

    private static Sprite? BackgroundOf(Card card, SpriteAtlas? backgrounds)
    {
        var name = card.BG_Color.ToString(CultureInfo.InvariantCulture);
        var sprite = backgrounds?.GetSprite(name);
        if (sprite is null && card.BG_Color != 1)
        {
            Log.Warning($"Card {card.ID}: the achievement atlas has no background \"{name}\"; the card keeps the template's.");
        }

        return sprite;
    }

    private void RefreshBadge()
    {
        if (mAhAchievementPanel?.dw is { } badge)
        {
            badge.JS();
            badge.refreshDW();
        }
    }

    /// <summary>The card atlases under "Atlas/", each loaded once per use; a missing picture is logged and the template's kept.</summary>
    private sealed class AtlasCache
    {
        private readonly Dictionary<string, SpriteAtlas?> atlases = new(StringComparer.Ordinal);

        public Sprite? Get(string atlasName, string spriteName)
        {
            if (!atlases.TryGetValue(atlasName, out var atlas))
            {
                atlas = Resources.Load<SpriteAtlas>(TagTool.Res_Atlas + atlasName);
                atlases[atlasName] = atlas;
            }

            var sprite = atlas?.GetSprite(spriteName);
            if (sprite is null)
            {
                Log.Warning($"Card picture \"{spriteName}\" is not in {TagTool.Res_Atlas}{atlasName}; the card keeps the template's picture.");
            }

            return sprite;
        }
    }
}
