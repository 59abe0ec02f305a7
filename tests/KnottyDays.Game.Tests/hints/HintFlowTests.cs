using KnottyDays.Game.Tests.e2e;
using KnottyDays.Platform.Core;
using KnottyDays.Platform.UI;
namespace KnottyDays.Game.Tests.hints;

/// <summary>The hint flow of the shipped game, headless, from a fresh data folder.</summary>
public sealed class HintFlowTests : IDisposable
{
    private readonly RealGame game = new();

    public void Dispose() => game.Dispose();

    private static TiShi_Mall_Panel Panel() => (TiShi_Mall_Panel)UIManager.Instance.FindPanel(UIPanelType.TiShi_Mall_Panel);

    private static string[] StackNames() => [.. UIManager.Instance.Stack.Select(p => p.SceneObject.Name)];

    private static string[] VisibleCaptions() =>
        [.. TipMgr.Instance!.AnwserTipEventList.Where(p => p.SceneObject.ActiveInHierarchy).Select(p => p.SceneObject.Transform.GetChild(0).SceneObject.GetComponent<Text>()!.Value)];

    [Fact]
    public void Day_1_hints_unlock_read_page_close_solve_and_stay_open_after_a_restart()
    {
        using (var host = game.Start())
        {
            RealGame.Play(host, "day1-hints.txt");
            Assert.Equal("JieSuan_Panel", StackNames()[0]);
            Assert.Contains("\"Id\":1,\"Level\":1,\"UnLock\":true", File.ReadAllText(game.DataFile("TextTip.json")), StringComparison.Ordinal);
            var answers = File.ReadAllText(game.DataFile("AnswerTip.json"));
            Assert.Contains("\"Id\":1,\"Level\":1,\"TipImg\":\"Level1_1\",\"AtlasPath\":\"AnswerAtlas\",\"UnLock\":true", answers, StringComparison.Ordinal);
            Assert.Contains("\"Id\":2,\"Level\":1,\"TipImg\":\"Level1_2\",\"AtlasPath\":\"AnswerAtlas\",\"UnLock\":true", answers, StringComparison.Ordinal);
            Assert.Contains("\"Id\":3,\"Level\":2,\"TipImg\":\"Level2_1\",\"AtlasPath\":\"AnswerAtlas\",\"UnLock\":false", answers, StringComparison.Ordinal);
        }

        using (var host = game.Start())
        {
            RealGame.Play(host, "tap @Start_Bt\nwait 0.5\ntap @Level1_Bt\nwait 0.5\ntap @TiShi_Bt\nwait 0.3");
            var panel = Panel();
            Assert.Equal(TiShiPage.Text, panel.VisiblePage);
            Assert.Equal("The cat's yarn is shut away somewhere. Which piece of furniture has a door?", panel.TextTip_Text!.Value);
            Assert.Equal("yxjm_tishi2", GameFacade.Instance.TopPanel!.TiShi_Bt!.Sprite!.Name);
            Assert.True(panel.CheckAnswerTipBt!.SceneObject.ActiveSelf);
            Assert.False(panel.GetAnswerTip_Bt!.SceneObject.ActiveSelf);

            RealGame.Play(host, "tap @CheckAnswerTipBt\nwait 0.3");
            Assert.Equal(TiShiPage.Answer, panel.VisiblePage);
            Assert.Equal(["Tap the cabinet to open its door.", "The yarn is inside. Don't tap the plant, though!"], VisibleCaptions());
        }
    }
}
