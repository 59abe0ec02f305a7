/*
 * Runs the whole UI sample scene on a headless host and checks its drawn text, its log, its button
 * and its slider. The objects are found by their path in the scene, so renaming one there breaks
 * the test.
 */
using KnottyDays.Platform.Core;
using KnottyDays.Platform.Diagnostics;
using KnottyDays.Platform.Hosting;
using KnottyDays.Platform.Rendering;
using KnottyDays.Platform.Storage;
using KnottyDays.Platform.Typography;
using KnottyDays.Platform.UI;

namespace KnottyDays.Platform.Tests.UI;

/// <summary>
/// The font library is static state, so test classes that use it share one collection and do not
/// run in parallel. It is reset before and after the test.
/// </summary>
[Collection(FontLibraryCollection.Name)]
public sealed class UISampleSceneTests : IDisposable
{
    public UISampleSceneTests() => FontLibrary.Reset();

    public void Dispose() => FontLibrary.Reset();

    [Fact]
    public void The_sample_draws_every_language_without_missing_glyphs_and_its_controls_work()
    {
        // Capturing starts before the host does, so warnings logged while the scene loads are seen
        // too.
        using var log = Log.Capture();
        using var host = new HeadlessHost(new GameHostOptions { SceneSources = [UISampleScene.Source], StartScene = UISampleScene.Name, ResourcesRoot = RepositoryFolders.Resources });
        host.Step();

        var runs = host.LastRenderList!.Items.ToArray().Where(i => i.Kind == RenderItemKind.Text).ToArray();
        Assert.True(runs.Length >= 8);
        Assert.Empty(log.Messages(LogLevel.Warning));
        var wrapped = SceneObject.Find("Canvas/Narrow Box/Wrapped")!.GetComponent<Text>()!;
        Assert.True(wrapped.Layout.LineCount >= 3);

        var button = SceneObject.Find("Canvas/Button")!;
        var at = button.Transform.Position; // an overlay canvas's world is the screen
        host.Tap(new(at.X, at.Y));
        Assert.Equal("× 1", button.Transform.Find("Label")!.SceneObject.GetComponent<Text>()!.Value);

        var slider = SceneObject.Find("Canvas/Slider")!.GetComponent<Slider>()!;
        var track = slider.Transform.Position;
        // Starts at the track's centre and goes 400 units right, enough to reach the top value of
        // 1.
        host.Drag(new(track.X, track.Y), new(track.X + 400f, track.Y), 5);
        Assert.Equal(1f, slider.Value, 2);
        Assert.Equal("音量 1.00", SceneObject.Find("Canvas/Value")!.GetComponent<Text>()!.Value);
    }
}
