using BenchmarkDotNet.Attributes;
using Orvo;

namespace KnottyDays.Bench;

/// <summary>
/// Per-frame cost of the framework's main-thread structures at 1,000 registrations: one event firing
/// reaching 1,000 listeners, and one scheduler frame over 500 per-frame entries and 500 endless timers.
/// Both must not allocate in steady state.
/// </summary>
[MemoryDiagnoser]
public class OrvoBenchmarks
{
    private const string Tag = "RewardedVideoOverADS";
    private const int Count = 1000;

    private readonly object?[] _args = [true];
    private OVEventManager _events = null!;
    private OVSchedule _schedule = null!;
    private Listener[] _listeners = null!;

    [GlobalSetup]
    public void Setup()
    {
        _events = new OVEventManager();
        _schedule = new OVSchedule();
        _listeners = new Listener[Count];
        for (var i = 0; i < Count; i++)
        {
            var listener = _listeners[i] = new Listener();
            _events.AddEvent(Tag, listener.OnEvent, listener);
            if (i % 2 == 0)
            {
                _schedule.AddScheduleEntry(listener.Tick, listener, 100 + (i % 7 * 100), false);
            }
            else
            {
                _schedule.AddScheduleTimer(listener.Tick, listener, 0.05f + (i % 10 * 0.1f), 1000 + (i % 3), false);
            }
        }

        // Sort once so the measured frames are steady-state ones.
        _schedule.Update(0f);
    }

    [Benchmark]
    public void ExecuteEvent_1000_listeners() => _events.ExecuteEvent(Tag, _args);

    [Benchmark]
    public void ScheduleUpdate_500_entries_500_timers() => _schedule.Update(1f / 60f);

    private sealed class Listener
    {
        public int Calls;

        public void OnEvent(string tag, object?[] args) => Calls++;

        public void Tick(float dlt) => Calls++;
    }
}
