using KnottyDays.Platform.Core;
using KnottyDays.Platform.Hosting;
using KnottyDays.Platform.Java;
using KnottyDays.Platform.Scripting;
namespace KnottyDays.Game.Tests.e2e;

/// <summary>
/// The mini-game days played as a level author does (<c>--level N --seed 1</c>, the first-visit tutorials
/// seen), headless, by the scripts beside their prefabs that the window tests also play: one wins the day,
/// one loses it.
/// </summary>
public sealed class MiniGameDayTests : IDisposable
{
    private readonly RealGame game = new();

    public void Dispose()
    {
        try
        {
            Directory.Delete(game.DataFolder, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    [Theory]
    [InlineData(4, true)]
    [InlineData(4, false)]
    [InlineData(5, true)]
    [InlineData(5, false)]
    public void The_day_s_scripts_win_and_lose_it(int dayId, bool wins)
    {
        using var host = StartDay(dayId);
        host.RunUntil(() => SceneObject.Find("UICanvas") is not null, 120);
        var player = InputScriptPlayer.Run(host, InputScript.Load(RealGame.DayScript($"Level{dayId}", wins)));
        Assert.Null(player.Error);

        var facade = GameFacade.Instance;
        Assert.Contains(UIManager.Instance.Stack, p => p.SceneObject.Name == "JieSuan_Panel");
        Assert.Equal(wins, facade.LevelSystem.Levels[dayId - 1].Pass);
    }

    /// <summary>Day 7's birds stand still while the menu covers the day, and fly on once it is closed.</summary>
    [Fact]
    public void A_mini_game_waits_while_a_panel_covers_the_day()
    {
        using var host = StartDay(7);
        host.RunUntil(() => FlyingBirds().Count >= 2, 600);
        var before = FlyingBirds().Select(b => b.Transform.Position).ToList();

        UIManager.Instance.PushPanel(UIPanelType.CaiDan_Panel);
        host.Step(120);
        Assert.Equal(before, FlyingBirds().Select(b => b.Transform.Position));

        UIManager.Instance.PopPanel();
        host.Step(5);
        Assert.NotEqual(before, FlyingBirds().Select(b => b.Transform.Position).Take(before.Count));
    }

    /// <summary>Day <paramref name="dayId"/> as <c>--level N --seed 1</c> plays it, in English, at 60 frames a second.</summary>
    private HeadlessHost StartDay(int dayId)
    {
        game.SkipTutorials();
        return new HeadlessHost(new GameHostOptions
        {
            StartScene = "Loading",
            ResourcesRoot = RepositoryFolders.Resources,
            DataFolder = game.DataFolder,
            Settings = GameHostOptions.SettingsInDataFolder,
            Language = "en",
            Seed = 1,
            AddOns = [new AndroidDesktopAddOn(game.Toasts), new PlayOneLevel(dayId)],
        })
        { FrameTime = 1.0 / 60.0 };
    }

    private static List<Brid_Bullet> FlyingBirds() =>
        [.. Platform.Core.EngineObject.FindObjectsOfType<Brid_Bullet>().Where(b => b.SceneObject.ActiveInHierarchy && b.IsCanMove)];
}
