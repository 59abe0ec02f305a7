using System.Numerics;
using KnottyDays.Platform.Core;
using KnottyDays.Platform.Flowcharts;
using KnottyDays.Platform.Hosting;
using KnottyDays.Platform.Rendering;

namespace KnottyDays.Platform.Tests.Flowcharts;

/// <summary>Records its execution into a journal; can hold its block (return without continuing) or jump.</summary>
public sealed class Probe : Command
{
    public List<string> Journal { get; set; } = [];

    public string Tag2 { get; set; } = "p";

    /// <summary>-1: continue with the next; -2: hold (return without continuing); -3: stop the block; else continue at that index.</summary>
    public int Then { get; set; } = -1;

    public int Updates { get; set; }

    public int StopCalls { get; set; }

    public override void Execute()
    {
        Journal.Add(Tag2);
        switch (Then)
        {
            case -1: Continue(); break;
            case -2: break;
            case -3: StopParentBlock(); break;
            default: Continue(Then); break;
        }
    }

    protected internal override void OnExecutingUpdate() => Updates++;

    public override void OnStopExecuting() => StopCalls++;

    public override string GetSummary() => Tag2;
}

/// <summary>A small headless game with one flowchart object and a camera (world origin at the screen centre, 100 px per unit).</summary>
public sealed class FlowFixture : IDisposable
{
    public FlowFixture(string? resourcesRoot = null)
    {
        Host = new HeadlessHost(new GameHostOptions { DisplayWidth = 1000, DisplayHeight = 1000, ResourcesRoot = resourcesRoot });
        var cam = new SceneObject("cam").AddComponent<Camera>();
        cam.OrthographicSize = 5f;
        cam.Transform.Position = new Vector3(0, 0, -10);
        Object = new SceneObject("Flow");
        Flowchart = Object.AddComponent<KnottyDays.Platform.Flowcharts.Flowchart>();
    }

    public HeadlessHost Host { get; }

    public SceneObject Object { get; }

    public KnottyDays.Platform.Flowcharts.Flowchart Flowchart { get; }

    public List<string> Journal { get; } = [];

    public Probe Probe(Block block, string tag, int then = -1)
    {
        var p = block.AddCommand<Probe>();
        p.Journal = Journal;
        p.Tag2 = tag;
        p.Then = then;
        return p;
    }

    public T Var<T>(string key, object? value)
        where T : Variable, new()
    {
        var v = new T { Key = key };
        if (value is not null)
        {
            v.BoxedValue = value;
        }

        return Flowchart.AddVariable(v);
    }

    /// <summary>Screen point of a world point through the camera.</summary>
    public static Vector2 Screen(float x, float y) => new(500 + (x * 100), 500 + (y * 100));

    public void Dispose() => Host.Dispose();
}
