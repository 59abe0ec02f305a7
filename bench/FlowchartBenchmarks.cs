using BenchmarkDotNet.Attributes;
using KnottyDays.Platform.Core;
using KnottyDays.Platform.Diagnostics;
using KnottyDays.Platform.Flowcharts;
using KnottyDays.Platform.Hosting;
namespace KnottyDays.Bench;

/// <summary>
/// One headless frame with 200 running blocks, each looping Set Variable / If / Jump: per frame
/// every block adds to its counter five times (jumping back while the counter is below five), resets
/// it and waits for the next frame. 4,600 commands per frame. Budget: mean under 0.5 ms per
/// frame and nothing allocated per frame in steady state.
/// </summary>
[MemoryDiagnoser]
public class FlowchartBenchmarks
{
    private const int Blocks = 200;

    private HeadlessHost _host = null!;
    private Flowchart _flowchart = null!;

    [GlobalSetup]
    public void Setup()
    {
        Log.SetConsoleEnabled(false);
        _host = new HeadlessHost(seed: 1);
        _flowchart = new SceneObject("Flow").AddComponent<Flowchart>();
        for (var i = 0; i < Blocks; i++)
        {
            var counter = _flowchart.AddVariable(new IntegerVariable { Key = $"n{i}" });
            var block = _flowchart.AddBlock($"Loop{i}");
            block.AddCommand<Label>().key = "top";
            var add = block.AddCommand<SetVariable>();
            add.variable = counter;
            add.setOperator = SetOperator.Add;
            add.value = AnyData.From(1);
            var test = block.AddCommand<If>();
            test.variable = counter;
            test.compareOperator = CompareOperator.LessThan;
            test.value = AnyData.From(5);
            block.AddCommand<Jump>()._targetLabel = new StringData("top");
            block.AddCommand<End>();
            var reset = block.AddCommand<SetVariable>();
            reset.variable = counter;
            reset.value = AnyData.From(0);
            block.AddCommand<Wait>()._duration = new FloatData(0f);
            block.AddCommand<Jump>()._targetLabel = new StringData("top");
        }

        foreach (var block in _flowchart.Blocks)
        {
            _flowchart.ExecuteBlock(block);
        }

        // Reach the steady state: every list and buffer has grown to its size.
        _host.Step(120);
        // One traced frame proves the loops really run: 23 commands per block and frame.
        int traced;
        using (var capture = Log.Capture())
        {
            Flowchart.TraceEnabled = true;
            _host.Step();
            Flowchart.TraceEnabled = false;
            traced = capture.Entries.Count;
        }

        if (traced != Blocks * 23 || _flowchart.GetIntegerVariable("n0") != 0)
        {
            throw new InvalidOperationException($"the loop blocks are not running as intended ({traced} commands traced)");
        }
    }

    [Benchmark]
    public void Frame() => _host.Step();

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();
}
