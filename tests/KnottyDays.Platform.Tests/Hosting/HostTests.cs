/*
 * Runs the headless host as a whole: input through to the render list, frame systems, scene
 * sources, and the hand-over between several hosts. A host makes its engine the current one when
 * created, and static calls such as SceneObject.Find then work on that engine, so a host must
 * exist before any scene object is made. Order is checked with a shared journal list to which
 * frame systems and component callbacks add a word as they run.
 */
using System.Numerics;
using KnottyDays.Platform.Core;
using KnottyDays.Platform.Hosting;
using KnottyDays.Platform.Inputs;
using KnottyDays.Platform.Physics;
using KnottyDays.Platform.Rendering;
using KnottyDays.Platform.UI;

namespace KnottyDays.Platform.Tests.Hosting;

public sealed class HostTests
{
    [Fact]
    public void Tapping_the_button_switches_its_colour_in_the_render_list()
    {
        using var host = new HeadlessHost(new GameHostOptions { SceneSources = [SampleScene.Source], StartScene = SampleScene.Name });
        host.Step();
        var button = SceneObject.Find("Button")!;
        Assert.Equal(SampleScene.BackgroundColor, host.LastRenderList!.BackgroundColor);
        Assert.Equal(SampleScene.ButtonIdleColor, ColourOf(host, button));

        var screen = HeadlessHost.WorldToScreen(button.GetComponent<BoxCollider2D>()!.Bounds.Center);
        // Tap runs the frames it needs, so the render list read next already shows the result.
        host.Tap(screen);
        Assert.Equal(SampleScene.ButtonTappedColor, ColourOf(host, button));
        host.Tap(new Vector2(50, 50)); // empty corner: nothing changes
        Assert.Equal(SampleScene.ButtonTappedColor, ColourOf(host, button));
    }

    /// <summary>
    /// Returns the colour of the first drawn item that belongs to the object. Items may have no
    /// owner, hence the null check. An object that was not drawn throws, so it cannot pass for one
    /// with an unexpected colour.
    /// </summary>
    private static Color ColourOf(HeadlessHost host, SceneObject obj)
    {
        foreach (var item in host.LastRenderList!.Items)
        {
            if (ReferenceEquals(item.Owner?.SceneObject, obj))
            {
                return item.Color;
            }
        }

        throw new InvalidOperationException($"{obj.Name} was not drawn");
    }

    [Fact]
    public void Frame_systems_run_at_their_stage_in_order()
    {
        using var host = new HeadlessHost();
        var journal = new List<string>();
        // Registered out of order on purpose: tween-b comes before tween-a and render before
        // input, so the journal can be right only if stage and order number decide.
        host.Engine.AddFrameSystem(FrameStage.Tweens, new Probe("tween-b", journal), order: 2);
        host.Engine.AddFrameSystem(FrameStage.Render, new Probe("render", journal));
        host.Engine.AddFrameSystem(FrameStage.Tweens, new Probe("tween-a", journal), order: 1);
        host.Engine.AddFrameSystem(FrameStage.BeforePointerEvents, new Probe("input", journal));
        host.Step();
        Assert.Equal(["input", "tween-a", "tween-b", "render"], journal);
    }

    private sealed class Probe(string name, List<string> journal) : IFrameSystem
    {
        public void RunFrame(FrameStage stage, FrameContext context) => journal.Add(name);
    }

    [Fact]
    public void A_new_host_replaces_the_current_engine()
    {
        using var first = new HeadlessHost();
        // Lives in the first host's engine, so it cannot be found while the second host is current
        // and can be found again afterwards.
        _ = new SceneObject("old");
        using (var second = new HeadlessHost())
        {
            Assert.Same(second.Engine, Engine.Current);
            Assert.Null(SceneObject.Find("old"));
        }

        // Disposing the inner host hands the flow back to the outer one.
        Assert.Same(first.Engine, Engine.Current);
        Assert.NotNull(SceneObject.Find("old"));
    }

    [Fact]
    public void Hosts_on_parallel_flows_keep_their_own_engine_and_run_services()
    {
        // Holds each flow until both have arrived, so the two calls must run at the same time for
        // either to go on.
        using var gate = new Barrier(2);
        string Run(string language) =>
            Task.Run(() =>
            {
                using var host = new HeadlessHost(new GameHostOptions { Language = language });
                gate.SignalAndWait(); // both hosts exist at once
                KnottyDays.Platform.Storage.SettingsStore.Current.SetString("who", language);
                _ = new SceneObject(language);
                // Both flows have written the same key by now. With a shared store, one of them
                // would read back the other's language.
                gate.SignalAndWait();
                return $"{KnottyDays.Platform.Devices.Device.CultureName} {KnottyDays.Platform.Storage.SettingsStore.Current.GetString("who")} {SceneObject.Find(language) is not null}";
            }).Result;

        var results = new[] { "ja", "ko" }.AsParallel().Select(Run).ToArray();
        // A parallel query does not promise result order, so the results are sorted before
        // comparing.
        Assert.Equal(["ja ja True", "ko ko True"], results.Order());
    }

    private sealed class CodeSource : ISceneSource
    {
        public bool HasScene(string name) => name == "Level";

        /// <summary>
        /// Builds the level in code: a root with one child, which makes the path LevelRoot/Door.
        /// Neither argument is used, as HasScene accepts only one name.
        /// </summary>
        public void Build(string name, Scene scene)
        {
            var root = new SceneObject("LevelRoot");
            SceneObject.Create("Door", root.Transform).AddComponent<BoxCollider2D>();
        }
    }

    [Fact]
    public void Scene_sources_given_in_the_options_serve_the_start_scene()
    {
        using var host = new HeadlessHost(new GameHostOptions { SceneSources = [new CodeSource()], StartScene = "Level", Seed = 3 });
        Assert.Equal("Level", SceneManager.ActiveScene.Name);
        Assert.Equal(3, host.Engine.Seed);
        var door = SceneObject.Find("LevelRoot/Door")!;
        Assert.Equal("LevelRoot", door.Transform.Parent!.Name);
        Assert.True(SceneManager.HasScene("Level"));
        Assert.False(SceneManager.HasScene(SampleScene.Name), "the host wires in no sample content of its own");
        Assert.False(SceneManager.HasScene("Other"));
    }

    /// <summary>
    /// Adds one word per callback. These words are lower case, while the frame systems in the same
    /// journal write capitalised stage names, so the two sources can be told apart.
    /// </summary>
    private sealed class OrderProbe : Behaviour, ITriggerEnter2DHandler, IPointerDownHandler
    {
        public List<string> Journal { get; set; } = [];

        protected internal override void OnFixedUpdate() => Journal.Add("fixed");

        protected internal override void OnUpdate() => Journal.Add("update");

        protected internal override void OnLateUpdate() => Journal.Add("late");

        protected internal override void OnDestroy() => Journal.Add("destroy");

        public void OnTriggerEnter2D(Collider2D other) => Journal.Add("trigger");

        public void OnPointerDown(PointerEventData eventData) => Journal.Add("pointer");

        /// <summary>
        /// Resumes twice within the tested frame: after the plain yield it continues once updates
        /// are done, and after the second yield only when rendering is over.
        /// </summary>
        public System.Collections.IEnumerator Timed()
        {
            yield return null;
            Journal.Add("timed");
            yield return WaitForEndOfFrame.Instance;
            Journal.Add("end of frame");
        }
    }

    [Fact]
    public void One_frame_runs_its_stages_in_the_documented_order()
    {
        // The small display puts its centre at (50,50), where the camera shows the probe at the
        // origin. With this frame time exactly one fixed step falls into the frame.
        using var host = new HeadlessHost(displayWidth: 100, displayHeight: 100) { FrameTime = 0.02 };
        var journal = new List<string>();
        new SceneObject("cam").AddComponent<Camera>().Transform.Position = new System.Numerics.Vector3(0, 0, -10);
        var obj = new SceneObject("probe");
        var box = obj.AddComponent<BoxCollider2D>();
        box.IsTrigger = true;
        // Close enough to overlap the probe's trigger box, so the trigger callback comes right
        // after the fixed step.
        new SceneObject("other").AddComponent<BoxCollider2D>().Transform.Position = new System.Numerics.Vector3(0.8f, 0, 0);
        var probe = obj.AddComponent<OrderProbe>();
        probe.Journal = journal;
        foreach (var stage in Enum.GetValues<FrameStage>())
        {
            host.Engine.AddFrameSystem(stage, new Probe(stage.ToString(), journal));
        }

        probe.StartCoroutine(probe.Timed());
        host.PointerDown(new System.Numerics.Vector2(50, 50));
        // Destruction is put off to the end of the frame. Although requested before the step, the
        // object still gets every callback, and destroy is the last entry.
        SceneObject.Destroy(obj);
        host.Step();
        Assert.Equal(
            [
                "BeforePointerEvents", "pointer", "AfterPointerEvents", "fixed", "trigger", "update", "AfterUpdate", "timed",
                "Tweens", "Animators", "late", "BeforeRender", "Render", "end of frame", "EndOfFrame", "destroy",
            ],
            journal);
    }
}
