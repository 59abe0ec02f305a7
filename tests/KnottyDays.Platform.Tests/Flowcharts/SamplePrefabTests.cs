/*
 * Loads the sample flowchart prefab into a headless host and plays it the way a player would, with
 * one tap and one drag. The prefab must first validate without issues and log nothing but Info
 * entries. The gestures are then checked through flowchart variables, the active state of child
 * objects and the messages gathered by one log capture, which is opened before the prefab is
 * created so that start-up entries count too.
 */
using System.Numerics;
using KnottyDays.Platform.Core;
using KnottyDays.Platform.Diagnostics;
using KnottyDays.Platform.Hosting;
using KnottyDays.Platform.Rendering;
using KnottyDays.Platform.Storage;

namespace KnottyDays.Platform.Tests.Flowcharts;

public sealed class SamplePrefabTests
{
    [Fact]
    public void The_sample_flowchart_reacts_to_a_tap_and_a_drag_and_validates_clean()
    {
        {
            using var host = new HeadlessHost(new GameHostOptions { ResourcesRoot = RepositoryFolders.Resources });
            using var cap = Log.Capture();
            var cam = new SceneObject("cam").AddComponent<Camera>();
            cam.OrthographicSize = 9.6f;
            cam.Transform.Position = new Vector3(0, 0, -10);
            var sample = EngineObject.Instantiate(Resources.Load<SceneObject>("Prefabs/Samples/FlowSample")!);
            var chart = sample.GetComponent<KnottyDays.Platform.Flowcharts.Flowchart>()!;
            host.Step();
            Assert.Empty(chart.Validate());
            Assert.Empty(cap.Entries.Where(e => e.Level != LogLevel.Info).Select(e => e.Message));

            // Looks the child up on each call, so a gesture aims at where the object is at that
            // moment.
            Vector2 Screen(string path) => HeadlessHost.WorldToScreen(sample.Transform.Find(path)!.Position);
            host.Tap(Screen("Lamp"));
            Assert.True(chart.GetBooleanVariable("lampOn"));
            Assert.True(sample.Transform.Find("Lamp/On")!.SceneObject.ActiveSelf);
            Assert.False(sample.Transform.Find("Lamp/Off")!.SceneObject.ActiveSelf);

            host.Drag(Screen("Key"), Screen("Box"), frames: 20);
            Assert.False(sample.Transform.Find("Key")!.SceneObject.ActiveSelf);
            Assert.True(sample.Transform.Find("Box/Open")!.SceneObject.ActiveSelf);
            Assert.Contains(cap.Entries, e => e.Message == "The box is open");
            Assert.Contains(cap.Entries, e => e.Message == "Lamp tapped 1 times");
        }

    }
}
