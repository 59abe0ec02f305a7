using BenchmarkDotNet.Attributes;
using KnottyDays.Platform.Core;
using KnottyDays.Platform.Diagnostics;
using KnottyDays.Platform.Hosting;
using KnottyDays.Platform.UI;
namespace KnottyDays.Bench;

/// <summary>
/// Calls by name as level scripts and scene files make them: a message with a text to an object of
/// six components of which one has the method (the way "CallMethodByName" reaches "UICanvas"), and
/// a button click whose scene-file listener calls a method with a converted constant. Not per-frame
/// work, but a level makes many of them; neither may allocate beyond what the called method does.
/// </summary>
[MemoryDiagnoser]
public class CallByNameBenchmarks
{
    private HeadlessHost _host = null!;
    private SceneObject _canvas = null!;
    private UIEvent _click = null!;

    [GlobalSetup]
    public void Setup()
    {
        Log.SetConsoleEnabled(false);
        _host = new HeadlessHost(seed: 1);
        _canvas = new SceneObject("UICanvas");
        _canvas.AddComponent<Bystander>();
        _canvas.AddComponent<Bystander>();
        var receiver = _canvas.AddComponent<Receiver>();
        _canvas.AddComponent<Bystander>();
        _canvas.AddComponent<Bystander>();
        _click = new UIEvent();
        _click.PersistentCalls.Add(new PersistentCall(receiver, "Count", "3"));
        _host.Step();
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public void MessageWithText() => _canvas.SendMessage("SetDataFCVar", "Score-3-i");

    [Benchmark]
    public void ListenerWithConstant() => _click.Invoke();

    private sealed class Bystander : Behaviour
    {
        public void Other(string s) => _ = s;
    }

    private sealed class Receiver : Behaviour
    {
        public int Calls;

        public void SetDataFCVar(string s) => Calls += s.Length;

        public void Count(int n) => Calls += n;
    }
}
