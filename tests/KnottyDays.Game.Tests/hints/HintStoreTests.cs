/*
 * Checks how hint unlocks are read, changed and saved, and how the hint panel and its buttons
 * follow them. Tests that need a certain state write AnswerTip.json or TextTip.json with WriteData
 * before game.Start, because the game takes its hints from the data folder when it starts. Load
 * then enters a day directly, and the test goes on with played taps or with calls to the panel and
 * TipMgr. Results are read from TipMgr's lists, the active pages and buttons, the panel stack and
 * the files written back.
 */
using System.Globalization;
using KnottyDays.Game.Tests.e2e;
using KnottyDays.Platform.Core;
using KnottyDays.Platform.Hosting;
namespace KnottyDays.Game.Tests.hints;

/// <summary>Unlocking and saving hints, paging, the hint button, the panel's place, damaged hint files.</summary>
public sealed class HintStoreTests : IDisposable
{
    private readonly RealGame game = new();

    /// <summary>
    /// xUnit makes a new instance for each case, theory rows included, so tutorials are skipped
    /// before the first start of every case.
    /// </summary>
    public HintStoreTests() => game.SkipTutorials();

    public void Dispose() => game.Dispose();

    private static TiShi_Mall_Panel Panel() => (TiShi_Mall_Panel)UIManager.Instance.FindPanel(UIPanelType.TiShi_Mall_Panel);

    private static TipMgr Tips() => TipMgr.Instance!;

    /// <summary>
    /// Enters a day without the menus. Days count from 1 and the list from 0, so day 2 is
    /// Levels[1]. The level is unlocked before loading, and two frames pass before the caller looks
    /// at the result.
    /// </summary>
    private static void Load(HeadlessHost host, int day)
    {
        var facade = GameFacade.Instance;
        var level = facade.LevelSystem.Levels[day - 1];
        level.UnLock = true;
        facade.LoadLevel(level);
        host.Step(2);
    }

    /// <summary>
    /// Builds the saved answer list by hand. The entries share one picture because these tests look
    /// at ids, levels and locks; the flag is spelled out because C# would print True, which is not
    /// valid JSON.
    /// </summary>
    private static string Answers(params (int Id, int Level, bool Open)[] tips) =>
        "[" + string.Join(",", tips.Select(t => string.Create(CultureInfo.InvariantCulture, $"{{\"Id\":{t.Id},\"Level\":{t.Level},\"TipImg\":\"Level1_1\",\"AtlasPath\":\"AnswerAtlas\",\"UnLock\":{(t.Open ? "true" : "false")}}}"))) + "]";

    /// <summary>
    /// Creates the folder first, since this runs before the game has been started; an existing
    /// folder is left as it is.
    /// </summary>
    private void WriteData(string name, string text)
    {
        Directory.CreateDirectory(game.DataFolder);
        File.WriteAllText(game.DataFile(name), text);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Pages_count_the_level_s_answers_and_the_arrows_stop_at_both_ends(int pages)
    {
        // Ids 1 to 6 as in the defaults (missing ids would be added from them): day 1 gets the first ones, day 2 one.
        WriteData("AnswerTip.json", Answers([.. Enumerable.Range(1, 6).Select(i => (i, i <= pages ? 1 : i == pages + 1 ? 2 : 3, true))]));
        using var host = game.Start();
        Load(host, 1);
        var panel = Panel();
        // For pages = 2, ids 1 and 2 belong to day 1, id 3 to day 2 and ids 4 to 6 to day 3, so
        // day 1 counts two pages.
        Assert.Equal(pages, panel.MaxPageNum);
        Assert.Equal(pages > 1, panel.TiShi_Right_Bt!.ActiveSelf);
        Assert.False(panel.TiShi_Left_Bt!.ActiveSelf);

        // Takes pages - 1 presses to reach the last page; with a single page the loop does not run
        // and both arrows stay hidden.
        for (var i = 1; i < pages; i++)
        {
            panel.OnClickRight_Bt();
        }

        Assert.Equal(pages, panel.CurrPageNum);
        // A page is 640 units wide and the grid moves left, so page 3 of 3 puts it at -1280.
        Assert.Equal(-(pages - 1) * 640f, panel.ChangTip_Grid!.AnchoredPosition.X);
        Assert.False(panel.TiShi_Right_Bt.ActiveSelf);
        Assert.Equal(pages > 1, panel.TiShi_Left_Bt.ActiveSelf);

        for (var i = 1; i < pages; i++)
        {
            panel.OnClickLeft_Bt();
        }

        Assert.Equal(0f, panel.ChangTip_Grid.AnchoredPosition.X);
        Assert.False(panel.TiShi_Left_Bt.ActiveSelf);
        Assert.Equal(pages > 1, panel.TiShi_Right_Bt.ActiveSelf);

        // A retry keeps the page; another level starts at its first page.
        panel.OnClickRight_Bt();
        GameFacade.Instance.ResetCurrLevel();
        host.Step(2);
        Assert.Equal(2, panel.CurrPageNum);
        Load(host, 2);
        Assert.Equal((1, 1, 0f), (panel.MaxPageNum, panel.CurrPageNum, panel.ChangTip_Grid.AnchoredPosition.X));
    }

    [Fact]
    public void Rewards_unlock_save_and_show_and_one_answer_reward_opens_every_answer_of_the_level()
    {
        using var host = game.Start();
        OvSdk.Instance.OpenTestMode_RewardeAd = true; // the buttons pay at once: this is about the hint store
        Load(host, 2);
        var panel = Panel();
        var button = GameFacade.Instance.TopPanel!.TiShi_Bt!;
        Assert.Equal("yxjm_tishi1", button.Sprite!.Name);
        RealGame.Play(host, "tap @TiShi_Bt\nwait 0.3");
        Assert.Equal(TiShiPage.Offer, panel.VisiblePage);

        RealGame.Play(host, "tap @GetTextTip_Bt\nwait 0.3");
        Assert.Equal(TiShiPage.Text, panel.VisiblePage);
        Assert.Equal("The floor lamp only works by its remote. The remote on the sofa has no batteries.", panel.TextTip_Text!.Value);
        // The same button object as before the reward: its picture changes in place when the text
        // is unlocked.
        Assert.Equal("yxjm_tishi2", button.Sprite!.Name);
        Assert.Equal((60.5f, -66f), (button.RectTransform.AnchoredPosition.X, button.RectTransform.AnchoredPosition.Y));
        var savedTexts = RecordJson.ParseList<TextTip>(File.ReadAllText(game.DataFile("TextTip.json")).TrimStart('\uFEFF'))!;
        Assert.Equal(Shipped<TextTip>().Select(t => t.Id), savedTexts.Select(t => t.Id)); // the whole list is written back
        Assert.Equal([2], savedTexts.Where(t => t.UnLock).Select(t => t.Id));
        Assert.True(panel.GetAnswerTip_Bt!.SceneObject.ActiveSelf);
        Assert.False(panel.CheckAnswerTipBt!.SceneObject.ActiveSelf);

        RealGame.Play(host, "tap @GetAnswerTip_Bt\nwait 0.3");
        Assert.Equal(TiShiPage.Answer, panel.VisiblePage);
        Assert.Equal([3, 4], Tips().AnwserTips.Where(t => t.UnLock).Select(t => t.Id)); // both of day 2's answers, no other
        // Page objects carry the id of their tip, not a page number: day 2's first and second
        // pages are 3 and 4.
        Assert.Equal(["AnswerPage3", "AnswerPage4"], Tips().AnwserTipEventList.Where(p => p.SceneObject.ActiveSelf).Select(p => p.SceneObject.Name));
        // Id 4 is the second answer of the day, so this shows that the one reward was saved for
        // both.
        Assert.Contains("\"Id\":4,\"Level\":2,\"TipImg\":\"Level2_2\",\"AtlasPath\":\"AnswerAtlas\",\"UnLock\":true", File.ReadAllText(game.DataFile("AnswerTip.json")), StringComparison.Ordinal);
    }

    [Fact]
    public void An_answer_locked_in_the_defaults_is_never_shown_beside_an_open_one_nor_pages_of_another_level()
    {
        // Day 1 owns ids 2, 3 and 4 with 3 locked, and day 2 owns id 1, so both a locked page and
        // another level's page could wrongly appear.
        WriteData("AnswerTip.json", Answers((1, 2, true), (2, 1, true), (3, 1, false), (4, 1, true)));
        WriteData("TextTip.json", "[{\"Id\":1,\"Level\":1,\"UnLock\":true}]");
        using var host = game.Start();
        Load(host, 2);
        Tips().OnClickCheckAnwserTipBtn(); // day 2's page shows
        Load(host, 1);
        RealGame.Play(host, "tap @TiShi_Bt\nwait 0.3");
        Tips().OnClickCheckAnwserTipBtn();
        Assert.Equal(["AnswerPage2", "AnswerPage4"], Tips().AnwserTipEventList.Where(p => p.SceneObject.ActiveSelf).Select(p => p.SceneObject.Name));
        Assert.Equal(TiShiPage.Text, Panel().VisiblePage); // the locked one leaves the get-answer offer on top
    }

    [Fact]
    public void A_level_without_answers_offers_neither_answer_button_even_after_a_level_with_an_open_answer()
    {
        // Ids 2 to 6 are given to day 3 rather than left out: missing ids are filled in from the
        // defaults, which would hand day 2 its answers 3 and 4 again.
        WriteData("AnswerTip.json", Answers([(1, 1, true), .. Enumerable.Range(2, 5).Select(i => (i, 3, true))]));
        WriteData("TextTip.json", "[{\"Id\":1,\"Level\":1,\"UnLock\":true},{\"Id\":2,\"Level\":2,\"UnLock\":true}]");
        using var host = game.Start();
        // Day 1 comes first to switch the view button on, so that day 2 has to switch it off.
        Load(host, 1);
        Tips().OnClickTipBtn(false);
        Assert.True(Panel().CheckAnswerTipBt!.SceneObject.ActiveSelf);
        Load(host, 2);
        Tips().OnClickTipBtn(false);
        Assert.False(Panel().CheckAnswerTipBt!.SceneObject.ActiveSelf);
        Assert.False(Panel().GetAnswerTip_Bt!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void The_panel_draws_over_the_top_bar_in_play_and_directly_over_the_result_and_swaps_the_rectangle_ad()
    {
        using var host = game.Start();
        Load(host, 1);
        var facade = GameFacade.Instance;
        var panel = Panel();
        RealGame.Play(host, "tap @TiShi_Bt\nwait 0.3");
        // Siblings draw in index order, so the higher index lies on top.
        Assert.True(panel.Transform.GetSiblingIndex() > facade.TopPanel!.Transform.GetSiblingIndex());
        // Tapping the plant ends the day, and the wait lets the result panel come up.
        RealGame.Play(host, "tap @Hint_Close_Bt\nwait 0.3\ntap @Plant\nwait 2");
        Assert.True(Tips().IsJieSuan);

        // This is the live list, not a copy: the calls made after Clear show up in the same
        // variable below.
        var calls = OvSdk.Instance.Calls;
        calls.Clear();
        RealGame.Play(host, "tap @JieSuan_ChaKanTiShi\nwait 0.3");
        var result = facade.jieSuanPanel!.Transform.GetSiblingIndex();
        var mine = panel.Transform.GetSiblingIndex();
        Assert.True(mine > result, $"hint panel {mine}, result {result}");
        // Other siblings may lie between the two, but no panel that is on the stack. With the
        // result at 4 and the hint panel at 7, siblings 5 and 6 are looked at.
        Assert.All(panel.Transform.Parent!.Children.Skip(result + 1).Take(mine - result - 1), t => Assert.False(t.SceneObject.GetComponent<BasePanel>() is { } p && UIManager.Instance.Stack.Contains(p)));
        Assert.Equal(TiShiPage.Offer, panel.VisiblePage);
        // Opening hides the ad and loads another; it is shown only after the panel closes.
        Assert.Equal(["HideCubeAd", "LoadCubeAd"], calls);
        RealGame.Play(host, "tap @Hint_Close_Bt\nwait 0.3");
        Assert.Equal(["HideCubeAd", "LoadCubeAd", "ShowCubeAd"], calls);
        Assert.Equal("JieSuan_Panel", UIManager.Instance.Stack.First().SceneObject.Name);
    }

    [Fact]
    public void The_settings_menu_s_view_hint_button_closes_the_menu_and_opens_the_hint_panel()
    {
        using var host = game.Start();
        Load(host, 3);
        RealGame.Play(host, "tap @Menu_Bt\nwait 0.3\ntap @ChaKanTiShi_Bt\nwait 0.3");
        Assert.Equal("TiShi_Mall_Panel", UIManager.Instance.Stack.First().SceneObject.Name);
        // The menu has to leave the stack, not just be covered by the hint panel.
        Assert.DoesNotContain(UIManager.Instance.Stack, p => p is CaiDan_Panel);
        Assert.Equal(TiShiPage.Offer, Panel().VisiblePage);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_damaged_hint_file_keeps_the_unlocks_its_backup_has_and_the_player_is_told(bool withBackup)
    {
        var saved = Answers((1, 1, true), (2, 1, true), (3, 2, false));
        // Cut off inside a string, so it cannot be parsed.
        WriteData("AnswerTip.json", "[{\"Id\":1,\"Level\":1,\"TipImg\":\"Lev");
        if (withBackup)
        {
            WriteData("AnswerTip.json.bak", saved);
        }

        using var host = game.Start();
        var shipped = Shipped<AnswerTip>().Count;
        // With the backup the flags run true, true, then false to the end of the list; without it
        // they are the defaults, which are locked throughout.
        Assert.Equal(Enumerable.Range(0, shipped).Select(i => withBackup && i < 2), Tips().AnwserTips.Select(t => t.UnLock));
        Assert.Equal(shipped, Tips().AnwserTips.Count); // the saved list lacked the later days' newer hints: added from the defaults
        // The unreadable file is kept under a new name, once.
        Assert.Single(Directory.GetFiles(game.DataFolder, "AnswerTip.json.damaged-*"));
        Assert.True(game.Toasts.TryGetVisible(out var toast, out _));
        Assert.Contains("AnswerTip.json", toast, StringComparison.Ordinal);
    }

    /// <summary>
    /// Reads the list the game ships with, found by the type's name, so expected counts follow the
    /// table when hints are added.
    /// </summary>
    private static List<T> Shipped<T>()
        where T : class =>
        RecordJson.ParseList<T>(File.ReadAllText(Path.Combine(RepositoryFolders.Resources, "Jsons", typeof(T).Name + ".json")))!;
}
