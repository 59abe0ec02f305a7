using System.Numerics;
using BenchmarkDotNet.Attributes;
using KnottyDays.Game;
using KnottyDays.Platform.Core;
using KnottyDays.Platform.Flowcharts;
using KnottyDays.Platform.Hosting;
namespace KnottyDays.Bench;

/// <summary>
/// Day 7's protect-the-target game at its busiest, in the real game scene: one headless frame at 60
/// frames a second with a hundred birds in the air (the launcher's fifteen, relaunched whenever its
/// cool-down allows, and 85 more spread over the sky, many overlapping), each flying and testing its step
/// against the bowl. Budget: under 0.5 ms and no allocation a frame. The birds crawl, so none reaches the
/// bowl and the day goes on; the day's own timeline (which ends the birds after 12 s) is stopped.
/// </summary>
[MemoryDiagnoser]
public class ProtectGameBenchmarks
{
    private GameSceneFixture game = null!;
    private HeadlessHost host = null!;

    [GlobalSetup]
    public void Setup()
    {
        game = GameSceneFixture.Start("Game", seed: 1);
        host = game.Host;
        var level = game.LoadDay(7, 2);
        level.GetComponent<Flowchart>()!.StopBlock("Play");
        var launcher = level.Transform.Find("Launcher")!.SceneObject.GetComponent<BaoHuGameComponet>()!;
        var flock = new List<Brid_Bullet>(launcher.ziDanArry);
        for (var i = 0; i < 85; i++)
        {
            var bird = EngineObject.Instantiate(launcher.ZiDan_Go!, launcher.Transform);
            bird.BaoHuGameComponet = launcher;
            bird.SceneObject.SetActive(true);
            bird.Transform.Position = new Vector3(6.4f + (i % 10 * 0.6f), 8f - (i / 10 * 1.1f), 0f);
            flock.Add(bird);
        }

        foreach (var bird in flock)
        {
            bird.Speed = 0.02f;
        }

        launcher.SpeedRate = 0f;
        launcher.StartGame();

        // Twelve seconds of play: every pooled bird is out and every pool and contact set has its size.
        for (var frame = 0; frame < 720; frame++)
        {
            host.Step();
        }

        var alive = flock.Count(bird => bird.SceneObject.ActiveInHierarchy);
        if (alive != 100)
        {
            throw new InvalidOperationException($"{alive} birds in the air, not 100: the scene is not at its busiest.");
        }
    }

    [GlobalCleanup]
    public void Cleanup() => game.Dispose();

    [Benchmark]
    public void ProtectFrame() => host.Step();
}
