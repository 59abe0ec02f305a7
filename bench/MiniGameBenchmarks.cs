using System.Numerics;
using BenchmarkDotNet.Attributes;
using KnottyDays.Game;
using KnottyDays.Platform.Core;
using KnottyDays.Platform.Hosting;
using KnottyDays.Platform.Physics;
namespace KnottyDays.Bench;

/// <summary>
/// The mini-game days at their busiest, in the real game scene: one headless frame at 60 frames a second.
/// Budget: under 0.5 ms and no allocation a frame. The plane shooter gets a hundred enemies falling
/// across the sky and fires every time its cool-down allows, so all ten pooled shots are in the air
/// bouncing off them (the craft's collider is off, so the day is never lost meanwhile). The avoid game
/// gets a hundred obstacles of its three kinds in flight at once: the launcher throws every few frames,
/// and eighty-five more copies are thrown again as soon as they leave the room (the chick's body is
/// off). The slot machine has all nine symbols of its three reels spinning, with the covers up.
/// </summary>
[MemoryDiagnoser]
public class MiniGameBenchmarks
{
    private GameSceneFixture game = null!;
    private HeadlessHost host = null!;
    private DaFeiJiComponent shooter = null!;
    private ObstacleBase[] extraObstacles = [];

    [GlobalSetup(Target = nameof(PlaneShooterFrame))]
    public void SetupShooter()
    {
        Start(4);
        var level = GameFacade.Instance.LevelSystem.CurrLevel_Go!;
        shooter = level.Transform.Find("DaFeiJi")!.SceneObject.GetComponent<DaFeiJiComponent>()!;
        shooter.Player!.SceneObject.GetComponent<BoxCollider2D>()!.Enabled = false;
        var template = level.Transform.Find("DaFeiJi/Enemy1")!.SceneObject;
        for (var i = 0; i < 97; i++)
        {
            var copy = EngineObject.Instantiate(template, shooter.Transform);
            copy.Transform.Position = new Vector3(-4.5f + (i % 10), 9f - ((i / 10) * 1.6f), 0f);
        }

        Warm(() => shooter.OnZiDan_BtClick());
    }

    [GlobalSetup(Target = nameof(AvoidObstaclesFrame))]
    public void SetupAvoid()
    {
        Start(6);
        var level = GameFacade.Instance.LevelSystem.CurrLevel_Go!;
        level.Transform.Find("Runner/Chick")!.SceneObject.GetComponent<BoxCollider2D>()!.Enabled = false;
        var launcher = level.Transform.Find("Avoid")!.SceneObject.GetComponent<AvoidObstaclesComponet>()!;
        launcher.CD = 0.1f;
        launcher.StartGame();
        extraObstacles = new ObstacleBase[85];
        for (var i = 0; i < extraObstacles.Length; i++)
        {
            var template = launcher.ObstacleArry_PreGo[i % launcher.ObstacleArry_PreGo.Length];
            var copy = EngineObject.Instantiate(template.SceneObject, launcher.Transform).GetComponent<ObstacleBase>()!;
            copy.AvoidObstaclesComponet = launcher;
            copy.SetShootPointAndDiretion();
            extraObstacles[i] = copy;
        }

        Warm(RethrowExtraObstacles);
        var flying = launcher.GetComponentsInChildren<ObstacleBase>().Length;
        if (flying < 95)
        {
            throw new InvalidOperationException($"Only {flying} obstacles in flight: the benchmark would not measure the busiest game.");
        }
    }

    /// <summary>Every extra obstacle that has left the room (or was never thrown) is thrown again.</summary>
    private void RethrowExtraObstacles()
    {
        foreach (var obstacle in extraObstacles)
        {
            if (!obstacle.SceneObject.ActiveSelf)
            {
                obstacle.SetShootPointAndDiretion();
                obstacle.SceneObject.SetActive(true);
            }
        }
    }

    [GlobalSetup(Target = nameof(SlotMachineFrame))]
    public void SetupSlots()
    {
        Start(5);
        var level = GameFacade.Instance.LevelSystem.CurrLevel_Go!;
        var machine = level.GetComponentInChildren<LaoHuJiComponent>()!;
        // The reels never stop, so every frame has all nine symbols looping through their windows.
        foreach (var symbol in machine.TuXings)
        {
            symbol.waitTime = 1e6f;
        }

        machine.OnClickRow1();
        machine.OnClickRow2();
        machine.OnClickRow3();
        Warm(static () => { });
        var before = machine.TuXings.Select(t => t.Transform.LocalPosition.Y).ToArray();
        host.Step();
        if (machine.TuXings.Where((t, i) => t.Transform.LocalPosition.Y != before[i]).Count() != machine.TuXings.Count)
        {
            throw new InvalidOperationException("Not every symbol is spinning: the benchmark would not measure the busiest machine.");
        }
    }

    private void Start(int day)
    {
        game = GameSceneFixture.Start("Game", seed: 1);
        host = game.Host;
        game.LoadDay(day, 2);
    }

    /// <summary>Ten seconds of play, so every pool, list and contact set has reached its size.</summary>
    private void Warm(Action everyFrame)
    {
        for (var frame = 0; frame < 600; frame++)
        {
            everyFrame();
            host.Step();
        }
    }

    [GlobalCleanup]
    public void Cleanup() => game.Dispose();

    [Benchmark]
    public void PlaneShooterFrame()
    {
        shooter.OnZiDan_BtClick();
        host.Step();
    }

    [Benchmark]
    public void AvoidObstaclesFrame()
    {
        RethrowExtraObstacles();
        host.Step();
    }

    [Benchmark]
    public void SlotMachineFrame() => host.Step();
}
