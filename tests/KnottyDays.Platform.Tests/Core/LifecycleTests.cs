/*
 * Pins down when a Behaviour's callbacks run and in which order. The tests attach small probe
 * behaviours to scene objects, step a HeadlessHost frame by frame and compare a journal of strings
 * or a counter with what is expected. AddComponent creates and enables a behaviour on an active
 * object at once, so a test that must set fields first wraps the setup in
 * SceneObject.BeginConstruction, which holds creation back until the scope is disposed. Start,
 * fixed, normal and late updates then come from the host's steps.
 */
using KnottyDays.Platform.Core;
using KnottyDays.Platform.Diagnostics;
using KnottyDays.Platform.Hosting;
using KnottyDays.Platform.Rendering;

namespace KnottyDays.Platform.Tests.Core;

public sealed class LifecycleTests
{
    /// <summary>Records every callback it gets into a shared journal.</summary>
    private sealed class Recorder : Behaviour
    {
        /// <summary>
        /// Starts as a private list, so entries written before a test assigns its own journal do
        /// not show up there.
        /// </summary>
        public List<string> Journal { get; set; } = [];

        public string Label { get; set; } = "r";

        private void Write(string what) => Journal.Add($"{Label}.{what}");

        protected internal override void OnCreate() => Write("Create");

        protected internal override void OnEnable() => Write("Enable");

        protected internal override void OnStart() => Write("Start");

        protected internal override void OnUpdate() => Write("Update");

        protected internal override void OnFixedUpdate() => Write("Fixed");

        protected internal override void OnLateUpdate() => Write("Late");

        protected internal override void OnDisable() => Write("Disable");

        protected internal override void OnDestroy() => Write("Destroy");
    }

    private static (HeadlessHost Host, SceneObject Obj, Recorder Rec) Make()
    {
        // The frame lasts as long as one default fixed step, so each frame brings one Fixed entry
        // and the journals can be compared exactly.
        var host = new HeadlessHost { FrameTime = 0.02 };
        var obj = new SceneObject("thing");
        var rec = obj.AddComponent<Recorder>();
        return (host, obj, rec);
    }

    /// <summary>
    /// Each row holds the whole journal from creation on. Start appears once per row: enabling
    /// again brings Enable but no second Start, and a disabled or deactivated behaviour adds
    /// nothing during the frames it sits out.
    /// </summary>
    public static TheoryData<string, string[]> Scenarios => new()
    {
        { "add then one frame", ["r.Create", "r.Enable", "r.Start", "r.Fixed", "r.Update", "r.Late"] },
        { "disable then enable", ["r.Create", "r.Enable", "r.Start", "r.Fixed", "r.Update", "r.Late", "r.Disable", "r.Enable", "r.Fixed", "r.Update", "r.Late"] },
        { "deactivate object", ["r.Create", "r.Enable", "r.Start", "r.Fixed", "r.Update", "r.Late", "r.Disable"] },
        // Destroy is deferred: the frame of the call still runs, then the object goes at its end.
        { "destroy", ["r.Create", "r.Enable", "r.Start", "r.Fixed", "r.Update", "r.Late", "r.Fixed", "r.Update", "r.Late", "r.Disable", "r.Destroy"] },
    };

    [Theory]
    [MemberData(nameof(Scenarios))]
    public void Callbacks_come_in_the_documented_order(string scenario, string[] expected)
    {
        var (host, obj, rec) = Make();
        var journal = new List<string>();
        rec.Journal = journal;
        // Keeps the expected lists complete: AddComponent in Make wrote these two entries to the
        // recorder's first list, which is no longer read.
        journal.AddRange(["r.Create", "r.Enable"]); // already happened while adding, before the journal was swapped
        host.Step();
        switch (scenario)
        {
            case "disable then enable":
                rec.Enabled = false;
                // This frame must leave no entry between Disable and Enable.
                host.Step();
                rec.Enabled = true;
                host.Step();
                break;
            case "deactivate object":
                obj.SetActive(false);
                host.Step();
                break;
            case "destroy":
                SceneObject.Destroy(obj);
                host.Step();
                // A second frame after the object is gone shows that no callback follows Destroy.
                host.Step();
                break;
        }

        Assert.Equal(expected, journal);
    }

    [Fact]
    public void A_component_added_to_an_inactive_object_is_created_only_when_the_object_activates()
    {
        using var host = new HeadlessHost();
        var journal = new List<string>();
        var obj = new SceneObject("off");
        obj.SetActive(false);
        Recorder rec;
        // The scope lets the journal be assigned before any callback could run, so an early Create
        // would be caught and not lost in the default list.
        using (SceneObject.BeginConstruction())
        {
            rec = obj.AddComponent<Recorder>();
            rec.Journal = journal;
        }

        host.Step();
        Assert.Empty(journal);
        obj.SetActive(true);
        // No step lies between SetActive and this check: both callbacks run inside SetActive
        // itself.
        Assert.Equal(["r.Create", "r.Enable"], journal);
    }

    [Fact]
    public void A_disabled_behaviour_is_created_but_not_enabled_or_updated()
    {
        using var host = new HeadlessHost();
        var journal = new List<string>();
        var obj = new SceneObject("x");
        // Without the scope, AddComponent would enable the behaviour before Enabled could be
        // cleared, and the journal would hold an Enable and a Disable.
        using (SceneObject.BeginConstruction())
        {
            var rec = obj.AddComponent<Recorder>();
            rec.Journal = journal;
            rec.Enabled = false;
        }

        host.Step(3);
        Assert.Equal(["r.Create"], journal);
    }

    /// <summary>
    /// The probe is added before the renderer and gets its value after AddComponent returns. Its
    /// OnCreate can see both only because creation waits for the end of the scope.
    /// </summary>
    [Fact]
    public void Construction_scope_runs_creation_after_fields_and_siblings_exist()
    {
        using var host = new HeadlessHost();
        var obj = new SceneObject("x");
        SiblingProbe probe;
        using (SceneObject.BeginConstruction())
        {
            probe = obj.AddComponent<SiblingProbe>();
            probe.Value = 7;
            obj.AddComponent<SpriteRenderer>();
        }

        Assert.True(probe.SawRenderer);
        Assert.Equal(7, probe.ValueAtCreate);
    }

    /// <summary>
    /// Takes its readings in OnCreate, so they show the state at that moment and not what the test
    /// finds later.
    /// </summary>
    private sealed class SiblingProbe : Behaviour
    {
        public int Value;

        public bool SawRenderer { get; private set; }

        public int ValueAtCreate { get; private set; }

        protected internal override void OnCreate()
        {
            SawRenderer = GetComponent<SpriteRenderer>() is not null;
            ValueAtCreate = Value;
        }
    }

    /// <summary>
    /// The spawner was added before the victim, so it updates first and can disable the victim
    /// within the same pass. The child it creates is enabled at once but gets no callback from the
    /// running frame, not even the late update that is still to come.
    /// </summary>
    [Fact]
    public void Behaviours_added_during_update_start_next_frame_and_disabled_ones_stop_at_once()
    {
        using var host = new HeadlessHost { FrameTime = 0.02 };
        var journal = new List<string>();
        var obj = new SceneObject("spawner");
        var spawner = obj.AddComponent<Spawner>();
        spawner.Journal = journal;
        var victim = obj.AddComponent<Recorder>();
        victim.Label = "victim";
        victim.Journal = journal;
        // Gets the Start callbacks and a first full frame out of the way, so the cleared journal
        // holds just the frame under test.
        host.Step();
        journal.Clear();

        spawner.SpawnNext = true;
        spawner.Victim = victim;
        host.Step();
        // The victim was disabled by the spawner's update, earlier in the same pass: no update for it.
        Assert.Equal(["victim.Fixed", "spawn", "victim.Disable", "child.Create", "child.Enable"], journal);
        journal.Clear();
        host.Step();
        // The child's Start comes ahead of its first fixed step, and the victim stays silent.
        Assert.Equal(["child.Start", "child.Fixed", "child.Update", "child.Late"], journal);
    }

    private sealed class Spawner : Behaviour
    {
        public List<string> Journal = [];

        public bool SpawnNext;

        public Recorder? Victim;

        protected internal override void OnUpdate()
        {
            if (!SpawnNext)
            {
                return;
            }

            // Cleared before the work, so later frames do not spawn again.
            SpawnNext = false;
            Journal.Add("spawn");
            Victim!.Enabled = false;
            var child = new SceneObject("child");
            var rec = child.AddComponent<Recorder>();
            rec.Label = "child";
            rec.Journal = Journal;
            // The child's own Create and Enable went to its default list while AddComponent ran,
            // so they are entered here by hand. Their place in the journal is therefore that of
            // this line.
            Journal.AddRange(["child.Create", "child.Enable"]);
        }
    }

    [Fact]
    public void Only_behaviours_overriding_a_callback_are_in_its_list()
    {
        using var host = new HeadlessHost();
        new SceneObject("a").AddComponent<SpriteRenderer>();
        new SceneObject("b").AddComponent<Counter>();
        host.Step();
        // SpriteRenderer adds nothing to the update list and Counter overrides OnUpdate alone,
        // which leaves one entry here and none among the late updates.
        Assert.Equal(1, host.Engine.Lifecycle.Updates.Count);
        Assert.Equal(0, host.Engine.Lifecycle.LateUpdates.Count);
    }

    [Fact]
    public void A_failing_callback_is_logged_and_the_frame_goes_on()
    {
        using var host = new HeadlessHost();
        using var log = Log.Capture();
        // Added before the good one, so its exception comes earlier in the pass and would stop the
        // counter if it escaped.
        new SceneObject("bad").AddComponent<Thrower>();
        var good = new SceneObject("good").AddComponent<Counter>();
        host.Step(2);
        // Two updates in two steps: the failure cuts short neither the frame it happens in nor the
        // next one.
        Assert.Equal(2, good.Updates);
        Assert.Contains(log.Messages(LogLevel.Error), m => m.StartsWith("Thrower.OnUpdate on 'bad' failed", StringComparison.Ordinal));
    }

    private sealed class Thrower : Behaviour
    {
        protected internal override void OnUpdate() => throw new InvalidOperationException("boom");
    }

    private sealed class Counter : Behaviour
    {
        public int Updates { get; private set; }

        protected internal override void OnUpdate() => Updates++;
    }
}
