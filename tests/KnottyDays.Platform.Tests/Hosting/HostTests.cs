using System.Numerics;

namespace KnottyDays.Platform.Tests.Hosting;

public sealed class HostTests
{
    [Fact]
    public void Tapping_the_button_switches_its_colour_in_the_render_list()
    {
        using var host = new HeadlessHost(startScene: SampleScene.Name);
        host.Step();
        var button = SceneObject.Find("Button")!;
        Assert.Equal(SampleScene.BackgroundColor, host.LastRenderList!.BackgroundColor);
        Assert.Equal(SampleScene.ButtonIdleColor, ColourOf(host, button));

        var screen = HeadlessHost.WorldToScreen(button.GetComponent<BoxCollider2D>()!.Bounds.Center);
        host.Tap(screen);
        Assert.Equal(SampleScene.ButtonTappedColor, ColourOf(host, button));
        host.Tap(new Vector2(50, 50)); // empty corner: nothing changes
        Assert.Equal(SampleScene.ButtonTappedColor, ColourOf(host, button));
    }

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
        _ = new SceneObject("old");
        using var second = new HeadlessHost();
        Assert.Same(second.Engine, Engine.Current);
        Assert.Null(SceneObject.Find("old"));
    }

    private sealed class CodeSource : ISceneSource
    {
        public bool HasScene(string name) => name == "Level";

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
        Assert.True(SceneManager.HasScene(SampleScene.Name));
        Assert.False(SceneManager.HasScene("Other"));
    }
}
