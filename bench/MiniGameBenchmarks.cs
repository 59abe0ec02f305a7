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
/// bouncing off them (the craft's collider is off, so the day is never lost meanwhile).
/// </summary>
[MemoryDiagnoser]
public class MiniGameBenchmarks
{
    private GameSceneFixture game = null!;
    private HeadlessHost host = null!;
    private DaFeiJiComponent shooter = null!;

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
}
