/*
 * Tests the achievement system without the full game: BuildPanel makes the objects a panel needs,
 * Cards makes the list, and Show joins the two into grid views. UpdateCardInfo then unlocks by
 * key, which changes the card, its view, the star total and the file in one call. The rank tests
 * skip the system and drive the panel and its badge directly. The file tests go through Init,
 * where each new system acts as a new run of the game sharing one card file.
 */
using System.Text;
using KnottyDays.Platform.Core;
using KnottyDays.Platform.Diagnostics;
using KnottyDays.Platform.Hosting;
using KnottyDays.Platform.UI;
namespace KnottyDays.Game.Tests.achievements;

/// <summary>
/// The achievement system and panel on a small code-built panel (a grid, the two templates, the star
/// label and the badge) with the game's real atlases: the grid's layout, unlocking by key, the star
/// total and the ranks, and the card file.
/// </summary>
public sealed class AchievementTests : IDisposable
{
    /// <summary>
    /// A folder for each test instance, so a card file saved by one test is never loaded by
    /// another.
    /// </summary>
    private readonly string dataFolder = Path.Combine(Path.GetTempPath(), "knotty-cards-" + Guid.NewGuid().ToString("N"));
    private readonly HeadlessHost host;

    public AchievementTests()
    {
        // Comes before the host, which is given this folder as its data folder.
        Directory.CreateDirectory(dataFolder);
        host = new HeadlessHost(new GameHostOptions { ResourcesRoot = RepositoryFolders.Resources, DataFolder = dataFolder });
    }

    public void Dispose()
    {
        host.Dispose();
        // A file still held open must not turn a passed test into a failed one; the folder is then
        // left in the temporary directory.
        try
        {
            Directory.Delete(dataFolder, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    private string CardFile => Path.Combine(dataFolder, AchievementSystem.FileName);

    /// <summary>Cards in groups of the given sizes (group numbers 1, 2, ...), keyed "1", "2", ... with the given stars.</summary>
    private static List<Card> Cards(int[] groups, int stars = 3, bool unlocked = false)
    {
        var cards = new List<Card>();
        for (var g = 0; g < groups.Length; g++)
        {
            for (var k = 0; k < groups[g]; k++)
            {
                // Numbered across groups, not within them: with sizes 4, 3, 2 the second group
                // starts at ID 5 and the third at ID 8.
                var n = cards.Count + 1;
                cards.Add(new Card { ID = n, Level = g + 1, Path = n.ToString(System.Globalization.CultureInfo.InvariantCulture), Start = stars, BG_Color = 2, AtlasPath = "CardAtlas", UnLock = unlocked });
            }
        }

        return cards;
    }

    /// <summary>
    /// Builds the smallest panel that Show and the rank code can work on. The template gets no
    /// CardEvent here, yet the views in the grid carry one; Layout relies on that to tell cards
    /// from fillers.
    /// </summary>
    private static Achievement_Panel BuildPanel()
    {
        var root = new SceneObject("Achievement_Panel");
        var panel = root.AddComponent<Achievement_Panel>();
        panel.ChangCard_Grid = Child(root, "Grid").Transform;
        var template = Child(root, "CardTemplate");
        // The names matter: the views' picture, lock, background and star images have to be found
        // among these children, so renaming one here breaks the views.
        foreach (var name in new[] { "Picture", "Lock", "Bg", "Star1", "Star2", "Star3", "Star4", "Star5" })
        {
            Child(template, name).AddComponent<Image>();
        }

        template.SetActive(false);
        panel.CardTemplate = template;
        var filler = Child(root, "Filler");
        filler.AddComponent<Image>();
        filler.SetActive(false);
        panel.CardTemplate2 = filler;
        panel.startNum = Child(root, "StarNum").AddComponent<Text>();
        panel.ItemBG = Child(root, "ItemBG").AddComponent<Image>();
        var badge = Child(root, "Badge");
        badge.AddComponent<Image>();
        panel.dw = badge.AddComponent<TKduanweiCon>();
        // The link back to the panel lets the badge read the star total and pass on the rank,
        // label and background that the rank tests check.
        panel.dw.father = panel;
        return panel;
    }

    private static SceneObject Child(SceneObject parent, string name)
    {
        var child = new SceneObject(name);
        child.Transform.SetParent(parent.Transform);
        return child;
    }

    /// <summary>
    /// Writes the grid as one line in child order: "CardTemplate (1)" becomes "(1)" and an object
    /// without a CardEvent becomes "F".
    /// </summary>
    private static string Layout(Achievement_Panel panel)
    {
        var grid = panel.ChangCard_Grid!;
        return string.Join(" ", Enumerable.Range(0, grid.ChildCount).Select(i => grid.GetChild(i).SceneObject).Select(o => o.GetComponent<CardEvent>() is null ? "F" : o.Name.Replace("CardTemplate ", string.Empty, StringComparison.Ordinal)));
    }

    /// <summary>
    /// Rows hold three. A group of 4 gets two fillers to reach 6, a group of 2 gets one, a group of
    /// 3 none, and the last group none whatever its size.
    /// </summary>
    [Theory]
    [InlineData(new[] { 4, 3, 2 }, "(1) (2) (3) (4) F F (5) (6) (7) (8) (9)")]
    [InlineData(new[] { 1, 1, 1 }, "(1) F F (2) F F (3)")]
    [InlineData(new[] { 2, 4 }, "(1) (2) F (3) (4) (5) (6)")]
    [InlineData(new[] { 3, 3 }, "(1) (2) (3) (4) (5) (6)")]
    [InlineData(new[] { 5 }, "(1) (2) (3) (4) (5)")]
    public void The_grid_fills_each_group_to_whole_rows_but_the_last_and_names_views_by_position(int[] groups, string layout)
    {
        var panel = BuildPanel();
        var system = new AchievementSystem();
        system.Show(panel, Cards(groups));
        Assert.Equal(layout, Layout(panel));
        // Fillers have no entry in CardEvents: sizes 4, 3, 2 put 11 objects in the grid but leave
        // 9 views, in the order of the cards.
        Assert.Equal(groups.Sum(), system.CardEvents.Count);
        Assert.Equal(system.Cards, system.CardEvents.Select(e => e.Card));
    }

    [Fact]
    public void A_group_number_seen_again_later_starts_a_new_group()
    {
        var panel = BuildPanel();
        var cards = Cards([1, 1, 1]);
        // The group numbers now run 1, 2, 1. Grouping by number would put the first and third
        // cards side by side; comparing with the previous card gives three groups of one.
        cards[2].Level = 1;
        new AchievementSystem().Show(panel, cards);
        Assert.Equal("(1) F F (2) F F (3)", Layout(panel));
    }

    [Fact]
    public void Views_show_the_picture_the_background_and_for_won_cards_their_stars()
    {
        var panel = BuildPanel();
        // Both cards start locked with 3 stars and background 2; the next lines change just what
        // each view should show differently.
        var cards = Cards([2]);
        cards[0].UnLock = true;
        cards[0].Start = 4;
        cards[1].BG_Color = 1;
        var system = new AchievementSystem();
        system.Show(panel, cards);
        var (won, locked) = (system.CardEvents[0], system.CardEvents[1]);
        Assert.Equal("1", won.UnLock_Img!.Sprite?.Name);
        Assert.Equal("2", won.Bg!.Sprite?.Name);
        Assert.Null(locked.Bg!.Sprite); // background 1 keeps the template's own
        Assert.False(won.Lock_Img!.SceneObject.ActiveSelf);
        Assert.True(locked.Lock_Img!.SceneObject.ActiveSelf);
        Assert.Equal([true, true, true, true, false], won.Stars.Select(s => s!.SceneObject.ActiveSelf));
        Assert.All(locked.Stars, s => Assert.False(s!.SceneObject.ActiveSelf));
        // The locked card's 3 stars are left out, so the total is 4 and not 7.
        Assert.Equal((4, 4), (system.startNum, panel.startInt));
        Assert.Equal("4/20", panel.startNum!.Value);
    }

    [Fact]
    public void Unlocking_by_key_saves_lights_the_stars_and_counts_them_once()
    {
        var panel = BuildPanel();
        var cards = Cards([3], stars: 2);
        // The key now differs from the card's ID and position, both 2, so the unlock can only
        // succeed by matching Path.
        cards[1].Path = "12";
        cards[1].Start = 5;
        var system = new AchievementSystem();
        system.Show(panel, cards);

        system.UpdateCardInfo(12);
        var view = system.CardEvents[1];
        Assert.True(cards[1].UnLock);
        Assert.All(view.Stars, s => Assert.True(s!.SceneObject.ActiveSelf));
        Assert.False(view.Lock_Img!.SceneObject.ActiveSelf);
        // The system's total, the panel's total and the label are separate values that have to
        // agree after an unlock. The two other cards, worth 2 stars each, stay locked and add
        // nothing.
        Assert.Equal((5, 5, "5/20"), (system.startNum, panel.startInt, panel.startNum!.Value));
        Assert.True(RecordJson.ParseList<Card>(File.ReadAllText(CardFile))![1].UnLock);

        // Again: nothing changes, but the list is written again.
        File.Delete(CardFile);
        // With the file deleted first, its return proves that this call wrote it. The total
        // staying at 5 shows that the stars were not added a second time.
        system.UpdateCardInfo(12);
        Assert.Equal((5, 5), (system.startNum, panel.startInt));
        Assert.Equal([false, true, false], RecordJson.ParseList<Card>(File.ReadAllText(CardFile))!.Select(c => c.UnLock));
    }

    [Fact]
    public void Cards_sharing_a_key_are_unlocked_one_a_call_in_list_order()
    {
        var cards = Cards([3]);
        // The keys are now 7, 2, 7. The first call takes card 1; the second passes over it because
        // it is already won and takes card 3.
        cards[0].Path = cards[2].Path = "7";
        var system = new AchievementSystem();
        system.Show(BuildPanel(), cards);
        system.UpdateCardInfo(7);
        Assert.Equal([true, false, false], cards.Select(c => c.UnLock));
        system.UpdateCardInfo(7);
        Assert.Equal([true, false, true], cards.Select(c => c.UnLock));
    }

    [Fact]
    public void A_key_that_matches_no_card_is_logged_and_still_saves()
    {
        var system = new AchievementSystem();
        // All cards start won, so key 1 finds a match with nothing left to unlock, while key 99
        // finds no match. Only the second case may warn.
        system.Show(BuildPanel(), Cards([2], unlocked: true));
        using var log = Log.Capture();
        system.UpdateCardInfo(99);
        system.UpdateCardInfo(1); // already won: no warning
        Assert.Equal(["UpdateCardInfo: no card has the key 99; nothing is unlocked."], log.Messages(LogLevel.Warning));
        Assert.True(File.Exists(CardFile));
    }

    /// <summary>
    /// The rows sit on both sides of each limit: 19 stars is still rank 1 with goal 20, and 20 is
    /// rank 2 with goal 55. Rank 4 starts at 100 and has no rank after it, so 110 of 110 stays
    /// there.
    /// </summary>
    [Theory]
    [InlineData(0, 1, "0/20", "cj_qt", "qt")]
    [InlineData(19, 1, "19/20", "cj_qt", "qt")]
    [InlineData(20, 2, "20/55", "cj_by", "by")]
    [InlineData(54, 2, "54/55", "cj_by", "by")]
    [InlineData(55, 3, "55/100", "cj_hj", "hj")]
    [InlineData(99, 3, "99/100", "cj_hj", "hj")]
    [InlineData(100, 4, "100/110", "cj_zqwz", "wz")]
    [InlineData(110, 4, "110/110", "cj_zqwz", "wz")]
    public void The_star_total_decides_the_rank_its_goal_and_its_pictures(int stars, int rank, string label, string badge, string background)
    {
        var panel = BuildPanel();
        // The total is set on the panel directly; the badge reaches it through its father link,
        // and no cards are needed.
        panel.startInt = stars;
        panel.dw!.JS();
        panel.dw.refreshDW();
        Assert.Equal((rank, rank), (panel.dw.Level, panel.level));
        Assert.Equal(label, panel.startNum!.Value);
        Assert.Equal(badge, panel.dw.GetComponent<Image>()!.Sprite?.Name);
        Assert.Equal(background, panel.ItemBG!.Sprite?.Name);
    }

    /// <summary>
    /// 0 and 5 are the nearest values outside the valid ranks on either side.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(5)]
    public void A_rank_outside_one_to_four_leaves_the_label_and_shows_the_first_rank(int rank)
    {
        var panel = BuildPanel();
        // A marker text: setStarNum(30) would replace it if the rank had a goal to show.
        panel.startNum!.Value = "7/20";
        panel.levelADD(rank);
        panel.setStarNum(30);
        Assert.Equal("7/20", panel.startNum.Value);
        panel.dw!.Level = rank;
        panel.dw.refreshDW();
        Assert.Equal("cj_qt", panel.dw.GetComponent<Image>()!.Sprite?.Name);
    }

    [Fact]
    public void A_card_worth_more_than_five_stars_lights_five_and_counts_five()
    {
        var panel = BuildPanel();
        // The limit is needed in two places, the lit stars and the total: a total of 9 beside five
        // lit stars would no longer match what the player sees.
        var cards = Cards([1], stars: 9);
        var system = new AchievementSystem();
        system.Show(panel, cards);
        system.UpdateCardInfo(1);
        Assert.All(system.CardEvents[0].Stars, s => Assert.True(s!.SceneObject.ActiveSelf));
        Assert.Equal(5, system.startNum);
    }

    // ---- The card file ----

    private AchievementSystem LoadFromFile()
    {
        // A new system holds nothing from the one before it, so whatever a second call returns was
        // read from disk.
        var system = new AchievementSystem();
        system.Init(); // no facade here: the cards load, no grid is built
        return system;
    }

    [Fact]
    public void The_first_run_writes_the_default_cards_with_a_byte_order_mark_and_later_runs_read_the_file()
    {
        var first = LoadFromFile();
        Assert.True(first.Cards.Count >= 20);
        var bytes = File.ReadAllBytes(CardFile);
        Assert.Equal(new byte[] { 0xEF, 0xBB, 0xBF }, bytes[..3]);
        // Skips the three mark bytes, then parses and writes the list again, so the comparison is
        // about the card values and not the layout of the file's text.
        Assert.Equal(RecordJson.Serialize(RecordJson.ParseList<Card>(Encoding.UTF8.GetString(bytes[3..]))!), RecordJson.Serialize(first.Cards));
        Assert.Equal("ID: 1, Level: 1, Path: 1,Start: 3,BG_Color: 1,AtlasPath: CardAtlas,UnLock:False", first.Cards[0].ToString());

        first.Cards[0].UnLock = true;
        // File.WriteAllText adds no byte order mark by default, so this load also shows that a
        // file without the mark is accepted.
        File.WriteAllText(CardFile, RecordJson.Serialize(first.Cards));
        Assert.True(LoadFromFile().Cards[0].UnLock);
    }

    [Theory]
    [InlineData("{\"ID\":1")] // cut off mid-write
    [InlineData("[]")] // no cards at all: the grid could never show one again
    [InlineData("")]
    public void A_damaged_card_file_keeps_the_unlocks_of_its_backup_and_the_player_is_told(string damage)
    {
        // Leaves a file of default cards, all locked. Saving card 1 moves that into the backup,
        // and saving card 2 moves the file with card 1 won into the backup, so card 1 is the
        // unlock that must survive the damage.
        var system = LoadFromFile();
        system.Show(BuildPanel(), system.Cards);
        system.UpdateCardInfo(1); // saved: the file before it becomes the backup
        system.UpdateCardInfo(2); // and again: the backup now holds card 1
        File.WriteAllText(CardFile, damage);
        // Empties the shared list of notices, so the last check sees just those raised by the load
        // that follows.
        ProgressNotices.TakePending();

        var restored = LoadFromFile();
        Assert.True(restored.Cards[0].UnLock);
        // The damaged file is kept under a new name and not overwritten, and there must be exactly
        // one such copy.
        Assert.Single(Directory.GetFiles(dataFolder, AchievementSystem.FileName + ".damaged-*"));
        Assert.Equal([new ProgressNotice(AchievementSystem.FileName, ProgressRecovery.Restored)], ProgressNotices.TakePending());
    }

    [Fact]
    public void Cards_added_to_the_defaults_join_a_saved_file_and_its_unlocks_stay()
    {
        var defaults = LoadFromFile().Cards;
        // A file from a time with fewer cards: five saved, the rest known only to the defaults.
        var saved = defaults.Take(5).ToList();
        saved[0].UnLock = true;
        File.WriteAllText(CardFile, RecordJson.Serialize(saved));
        var loaded = LoadFromFile().Cards;
        // The added cards must also take their default places, since the grid's groups depend on
        // list order.
        Assert.Equal(defaults.Select(c => c.ID), loaded.Select(c => c.ID));
        Assert.True(loaded[0].UnLock);
        // Loading writes the joined list back, so the file is complete before any card is
        // unlocked.
        Assert.Equal(defaults.Count, RecordJson.ParseList<Card>(File.ReadAllText(CardFile))!.Count);
    }
}
