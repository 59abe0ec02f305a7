using KnottyDays.Platform.Hosting;
namespace KnottyDays.Game.Tests.e2e;

/// <summary>
/// Day 12's ways that its golden-path scripts do not play: midnight comes (its second loss, with its
/// own picture), and answering the door before the cabin is lit and warm, which opens nothing.
/// </summary>
public sealed class FinaleTests : IDisposable
{
    private readonly RealGame game = new();

    public void Dispose() => game.Dispose();

    private static string ResultPicture() => ((JieSuan_Panel)UIManager.Instance.FindPanel(UIPanelType.JieSuan_Panel)).Result_Img2!.Sprite!.Name;

    private static bool ResultShown() => UIManager.Instance.Stack.FirstOrDefault()?.SceneObject.Name == "JieSuan_Panel";

    [Fact]
    public void Knocking_back_before_the_cabin_is_ready_opens_nothing_and_midnight_then_loses_the_day()
    {
        using var host = game.Start(new PlayOneLevel(12));
        RealGame.Play(host, "wait 0.5\ntap @LMove_Bt\nwait 1.0\ntap @Door\nwait 0.1\ntap @Door\nwait 3");
        Assert.False(ResultShown());

        host.RunFor(240);
        Assert.True(ResultShown());
        Assert.True(GameFacade.Instance.isLose);
        Assert.Equal("Level12_late", ResultPicture());
    }
}
