/*
 * Checks who receives Enter and Space when several things could take them. Every case pushes the
 * tutorial panel, then lays a dialog, a full-window ad, a held Alt or nothing over it, presses the
 * key and describes the outcome in words. That text is compared with the expected one, so a
 * failure tells what happened instead.
 */
using KnottyDays.Game.Tests.e2e;
using KnottyDays.Platform.Core;
using KnottyDays.Platform.Java;

namespace KnottyDays.Game.Tests.ui;

/// <summary>Enter and Space take one path: the engine's dialogs first, a full-window ad blocks, then the game's panel on top.</summary>
public sealed class DefaultButtonTests
{
    [Theory]
    [InlineData("tutorial", "key Enter", "", "XinShouJiaoCheng_Panel closed")]
    [InlineData("tutorial", "key Space", "", "XinShouJiaoCheng_Panel closed")]
    [InlineData("dialog over the tutorial", "key Enter", "dialog", "dialog answered, XinShouJiaoCheng_Panel open")]
    [InlineData("full-window ad over the tutorial", "key Enter", "ad", "ad showing, XinShouJiaoCheng_Panel open")]
    [InlineData("tutorial, Alt held (Alt+Enter is the window's)", "key Enter", "alt", "XinShouJiaoCheng_Panel open")]
    [InlineData("tutorial, Alt held", "key Space", "alt", "XinShouJiaoCheng_Panel closed")]
    public void Enter_and_Space_press_the_answer_of_what_is_on_top(string situation, string key, string over, string expected)
    {
        using var game = new RealGame();
        using var host = game.Start();
        UIManager.Instance.PushPanel(UIPanelType.XinShouJiaoCheng_Panel);
        // The tutorial gets 30 frames to settle, so the key does not meet a panel that is still
        // opening.
        host.Step(30);
        var dialogs = Engine.Current.GetService<DesktopDialogs>()!;
        var sdk = Engine.Current.GetService<DesktopSdkPlugin>()!;
        bool? answer = null;
        switch (over)
        {
            case "dialog":
                // The answer stays null until a button is chosen, which keeps "not answered" apart
                // from "No".
                dialogs.Show("Question", "Go on?", "Yes", "No", a => answer = a);
                break;
            case "ad":
                sdk.Ads!.ShowAds(EXADSManager.InterstitialAdsID);
                break;
            case "alt":
                // Stands for a held Alt. The cases show that it holds back Enter but not Space.
                DefaultButtons.Of(Engine.Current).Suppressed = static () => true;
                break;
        }

        RealGame.Play(host, "wait 0.1\n" + key + "\nwait 1.0");

        var tutorial = UIManager.Instance.Stack.FirstOrDefault() is TutorialPanel ? "XinShouJiaoCheng_Panel open" : "XinShouJiaoCheng_Panel closed";
        // Names the state of both layers, so a key that answers the dialog and also closes the
        // tutorial beneath it fails.
        var outcome = over switch
        {
            "dialog" => (answer == true && dialogs.Top is null ? "dialog answered, " : "dialog not answered, ") + tutorial,
            "ad" => (sdk.Ads!.Showing is not null ? "ad showing, " : "ad gone, ") + tutorial,
            _ => tutorial,
        };
        Assert.True(expected == outcome, $"{situation}: {outcome}");
    }
}
