using BenchmarkDotNet.Attributes;
using KnottyDays.Game;
using KnottyDays.Platform.Core;
using KnottyDays.Platform.Hosting;
namespace KnottyDays.Bench;

/// <summary>
/// Achievement cards in the real game scene, headless, from the level select: building the grid of 60
/// cards with the scene's own card templates, fillers included, and the frame that lays it out (budget:
/// under 20 ms), and opening the achievement panel with the shipped cards (the push and the frame that
/// draws it; budget: under 5 ms).
/// </summary>
[MemoryDiagnoser]
public class AchievementBenchmarks
{
    private GameSceneFixture? _game;
    private HeadlessHost? _host;
    private List<Card> _sixty = [];

    [GlobalSetup]
    public void Setup()
    {
        _game = GameSceneFixture.Start("Loading");
        _host = _game.Host;
        while (GameFacade.Instance.MAchievementSystem is not { CardEvents.Count: > 0 })
        {
            _host.Step();
        }

        // Sixty cards from the shipped ones, in groups of one to four, every third one won.
        var shipped = GameFacade.Instance.MAchievementSystem.Cards;
        for (var i = 0; i < 60; i++)
        {
            var from = shipped[i % shipped.Count];
            _sixty.Add(new Card { ID = i + 1, Level = (i / 4) + (i % 7 == 0 ? 100 : 0), Path = from.Path, Start = from.Start, BG_Color = from.BG_Color, AtlasPath = from.AtlasPath, UnLock = i % 3 == 0 });
        }

        UIManager.Instance.PopAllPanel();
        UIManager.Instance.PushPanel(UIPanelType.Level_Panel);
        _host.Step(5);
    }

    [GlobalCleanup]
    public void Cleanup() => _game?.Dispose();

    /// <summary>The grid empty again before each build (the removal is not measured).</summary>
    [IterationSetup(Target = nameof(BuildGridOf60))]
    public void EmptyGrid()
    {
        var grid = GameFacade.Instance.AchievementPanel!.ChangCard_Grid!;
        for (var i = grid.ChildCount - 1; i >= 0; i--)
        {
            EngineObject.Destroy(grid.GetChild(i).SceneObject);
        }

        GameFacade.Instance.AchievementPanel.startInt = 0;
        _host!.Step();
    }

    /// <summary>Sixty card views and their fillers made, filled and laid out in one frame. Budget: under 20 ms.</summary>
    [Benchmark]
    public int BuildGridOf60()
    {
        var system = new AchievementSystem();
        system.Show(GameFacade.Instance.AchievementPanel!, _sixty);
        _host!.Step();
        return system.CardEvents.Count;
    }

    /// <summary>The level select's trophy button: the panel pushed over it and drawn, then closed again. Budget: under 5 ms.</summary>
    [Benchmark]
    public void OpenPanel()
    {
        UIManager.Instance.PopPanel();
        UIManager.Instance.PushPanel(UIPanelType.Achievement_Panel);
        _host!.Step();
        UIManager.Instance.PopPanel();
        UIManager.Instance.PushPanel(UIPanelType.Level_Panel);
    }
}
