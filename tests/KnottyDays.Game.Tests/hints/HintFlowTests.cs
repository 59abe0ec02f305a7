/*
 * Plays the game's hint flow by scripted taps and checks the panel, the button pictures and the
 * saved files. HintFlowTests runs two hosts one after the other on one RealGame, so the second
 * start finds the data folder as the first left it. HintPanelLanguageTests makes a game per
 * culture instead, since the culture is given to the constructor. Both read singletons such as
 * UIManager.Instance and TipMgr.Instance, so a host has to be started before the panel is looked
 * up.
 */
using KnottyDays.Game.Tests.e2e;
using KnottyDays.Platform.Core;
using KnottyDays.Platform.UI;
namespace KnottyDays.Game.Tests.hints;

/// <summary>The hint flow of the shipped game, headless, from a fresh data folder.</summary>
public sealed class HintFlowTests : IDisposable
{
    /// <summary>
    /// Shared by both starts of the test: Start gives a new host, while the data folder stays,
    /// which is what makes the second start a restart.
    /// </summary>
    private readonly RealGame game = new();

    public void Dispose() => game.Dispose();

    private static TiShi_Mall_Panel Panel() => (TiShi_Mall_Panel)UIManager.Instance.FindPanel(UIPanelType.TiShi_Mall_Panel);

    /// <summary>
    /// Index 0 is the panel on top of the stack.
    /// </summary>
    private static string[] StackNames() => [.. UIManager.Instance.Stack.Select(p => p.SceneObject.Name)];

    /// <summary>
    /// Tests ActiveInHierarchy, so a page that is switched on inside a hidden parent does not
    /// count; call it while the answers are showing.
    /// </summary>
    private static string[] VisibleCaptions() =>
        [.. TipMgr.Instance!.AnwserTipEventList.Where(p => p.SceneObject.ActiveInHierarchy).Select(p => p.SceneObject.Transform.GetChild(0).SceneObject.GetComponent<Text>()!.Value)];

    [Fact]
    public void Day_1_hints_unlock_read_page_close_solve_and_stay_open_after_a_restart()
    {
        using (var host = game.Start())
        {
            RealGame.Play(host, "day1-hints.txt");
            Assert.Equal("JieSuan_Panel", StackNames()[0]);
            // Compares raw text, so the order of the properties and the lack of spaces in the
            // saved JSON matter too.
            Assert.Contains("\"Id\":1,\"Level\":1,\"UnLock\":true", File.ReadAllText(game.DataFile("TextTip.json")), StringComparison.Ordinal);
            var answers = File.ReadAllText(game.DataFile("AnswerTip.json"));
            Assert.Contains("\"Id\":1,\"Level\":1,\"TipImg\":\"Level1_1\",\"AtlasPath\":\"AnswerAtlas\",\"UnLock\":true", answers, StringComparison.Ordinal);
            Assert.Contains("\"Id\":2,\"Level\":1,\"TipImg\":\"Level1_2\",\"AtlasPath\":\"AnswerAtlas\",\"UnLock\":true", answers, StringComparison.Ordinal);
            // Day 2's first answer has to stay locked: a reward opens the answers of one level,
            // not the whole list.
            Assert.Contains("\"Id\":3,\"Level\":2,\"TipImg\":\"Level2_1\",\"AtlasPath\":\"AnswerAtlas\",\"UnLock\":false", answers, StringComparison.Ordinal);
        }

        using (var host = game.Start())
        {
            RealGame.Play(host, "tap @Start_Bt\nwait 0.5\ntap @Level1_Bt\nwait 0.5\ntap @TiShi_Bt\nwait 0.3");
            var panel = Panel();
            // With the text already unlocked the panel opens on it and skips the offer page.
            Assert.Equal(TiShiPage.Text, panel.VisiblePage);
            Assert.Equal("The cat's yarn is shut away somewhere. Which piece of furniture has a door?", panel.TextTip_Text!.Value);
            Assert.Equal("yxjm_tishi2", GameFacade.Instance.TopPanel!.TiShi_Bt!.Sprite!.Name);
            Assert.True(panel.CheckAnswerTipBt!.SceneObject.ActiveSelf);
            Assert.False(panel.GetAnswerTip_Bt!.SceneObject.ActiveSelf);

            RealGame.Play(host, "tap @CheckAnswerTipBt\nwait 0.3");
            Assert.Equal(TiShiPage.Answer, panel.VisiblePage);
            // Both answers are active together; paging slides the grid that holds them.
            Assert.Equal(["Tap the cabinet to open it.", "The key is inside: drag it from the bar onto the drawers. Don't tap the plant, though!"], VisibleCaptions());
        }
    }
}

/// <summary>The hint panel's pictures and texts in each device language, and every picture the language table names.</summary>
public sealed class HintPanelLanguageTests
{
    /// <summary>
    /// Pictures and texts fall back separately: Korean has its own text but the English pictures,
    /// and French takes both from English.
    /// </summary>
    [Theory]
    [InlineData("zh-Hans", "tsjm_bt_zh", "tsjm_hdts_zh", "shezi_ckts_zh", "猫咪的毛线被关起来了。房间里哪件家具有门呢？")]
    [InlineData("zh-Hant", "tsjm_bt_zh", "tsjm_hdts_zh", "shezi_ckts_zh", "貓咪的毛線被關起來了。房間裡哪件家具有門呢？")]
    [InlineData("ja", "tsjm_bt_jp", "tsjm_hdts_jp", "shezi_ckts_jp", "ネコの毛糸がしまい込まれています。扉のある家具はどれかな？")]
    [InlineData("ko", "tsjm_bt_en", "tsjm_hdts_en", "shezi_ckts_en", "고양이의 털실이 어딘가에 갇혀 있어요. 문이 달린 가구는 무엇일까요?")]
    [InlineData("fr", "tsjm_bt_en", "tsjm_hdts_en", "shezi_ckts_en", "The cat's yarn is shut away somewhere. Which piece of furniture has a door?")]
    public void The_panel_follows_the_device_language(string culture, string title, string getHint, string viewHint, string text)
    {
        using var game = new RealGame(culture);
        game.SkipTutorials();
        using var host = game.Start();
        var panel = (TiShi_Mall_Panel)UIManager.Instance.FindPanel(UIPanelType.TiShi_Mall_Panel);
        Assert.Equal(title, panel.Hint_Img!.Sprite!.Name);
        Assert.Equal(getHint, panel.GetTextTip_Bt!.Transform.GetChild(0).SceneObject.GetComponent<Image>()!.Sprite!.Name);
        Assert.Equal(viewHint, UILocalizedConfig.Instance!.JieSuan_ChaKanTiShi!.Sprite!.Name);
        // Unlocks day 1's text before the panel opens; otherwise the offer page would come up
        // instead of the text.
        TipMgr.Instance!.UpdateTextTipInfo(1);
        RealGame.Play(host, "tap @Start_Bt\nwait 0.5\ntap @Level1_Bt\nwait 0.5\ntap @TiShi_Bt\nwait 0.3");
        Assert.Equal(text, panel.TextTip_Text!.Value);
        // Joins the captions of hidden pages as well, so a missing translation in another day's
        // answer also fails here.
        Assert.DoesNotContain(LTLocalization.MissingMarker, string.Concat(TipMgr.Instance.AnwserTipEventList.Select(p => p.SceneObject.Transform.GetChild(0).SceneObject.GetComponent<Text>()!.Value)), StringComparison.Ordinal);
    }

    [Fact]
    public void Every_picture_the_language_table_names_is_in_its_atlas()
    {
        using var host = new KnottyDays.Platform.Hosting.HeadlessHost(new KnottyDays.Platform.Hosting.GameHostOptions { ResourcesRoot = RepositoryFolders.Resources });
        // An atlas that does not load and a sprite absent from its atlas both give null here, and
        // the atlas:sprite pairs make the failure message name them.
        var missing = UILocalizedConfig.NamedSprites
            .Where(s => KnottyDays.Platform.Storage.Resources.Load<KnottyDays.Platform.Rendering.SpriteAtlas>(s.Atlas)?.GetSprite(s.Sprite) is null)
            .Select(s => s.Atlas + ":" + s.Sprite);
        Assert.Empty(missing);
    }
}
