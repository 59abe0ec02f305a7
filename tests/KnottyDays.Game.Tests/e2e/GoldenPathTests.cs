using KnottyDays.Platform.Hosting;
using KnottyDays.Platform.Scripting;
namespace KnottyDays.Game.Tests.e2e;

/// <summary>
/// Every day of the level list played by its own scripts beside its prefab, headless, each from a fresh
/// data folder as <c>--level N --script ...</c> plays it: <c>LevelN.win.txt</c> must end on the win
/// result with the day's picture and one of the day's own cards won, and <c>LevelN.lose.txt</c>, where
/// the day has one, on a loss and no card. A new record brings its test with it.
/// </summary>
public sealed class GoldenPathTests
{
    public static TheoryData<int, string, string> Scripts()
    {
        var data = new TheoryData<int, string, string>();
        var levels = RecordJson.ParseList<Level>(File.ReadAllText(Path.Combine(RepositoryFolders.Resources, "Jsons", "Level.json"))) ?? [];
        foreach (var level in levels)
        {
            data.Add(level.Id, level.Name, "win");
            if (File.Exists(RealGame.DayScript(level.Name, wins: false)))
            {
                data.Add(level.Id, level.Name, "lose");
            }
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(Scripts))]
    public void The_day_s_script_ends_on_its_outcome(int id, string name, string outcome)
    {
        using var game = new RealGame();
        using var host = game.Start(new PlayOneLevel(id));
        var player = InputScriptPlayer.Run(host, InputScript.Load(RealGame.DayScript(name, wins: outcome == "win")));
        Assert.Null(player.Error);

        Assert.Equal("JieSuan_Panel", UIManager.Instance.Stack.FirstOrDefault()?.SceneObject.Name);
        var facade = GameFacade.Instance;
        Assert.Equal(outcome == "lose", facade.isLose);
        var result = (JieSuan_Panel)UIManager.Instance.FindPanel(UIPanelType.JieSuan_Panel);
        Assert.Equal(outcome == "win" ? name : name + "_lose", result.Result_Img2!.Sprite!.Name);
        Assert.Equal(outcome == "win", facade.LevelSystem.Levels[id - 1].Pass);

        // A first win gives at least one of the day's own cards; a loss gives none.
        var wonCards = facade.MAchievementSystem.Cards.Where(c => c.UnLock).ToList();
        if (outcome == "win")
        {
            Assert.Contains(wonCards, c => c.Level == id);
        }
        else
        {
            Assert.Empty(wonCards);
        }
    }
}
