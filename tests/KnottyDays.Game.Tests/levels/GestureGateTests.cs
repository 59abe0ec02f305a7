using System.Numerics;
using KnottyDays.Platform.Core;
using KnottyDays.Platform.Hosting;
using KnottyDays.Platform.Rendering;
using KnottyDays.Platform.Storage;
namespace KnottyDays.Game.Tests.levels;

/// <summary>
/// The days whose steps wait for a gesture other than a tap open only to that gesture: a tap on day 9's
/// sleeping seal leaves the rope under it and a double tap frees it; day 8's fridge, still tied with its
/// string, stays shut under a tap and under a long press alike. No gesture makes the day's flowchart
/// warn: the second tap of a double tap is also a tap, and must not find the tap's block still running.
/// </summary>
public sealed class GestureGateTests : IDisposable
{
    private readonly HeadlessHost host = new(new GameHostOptions { ResourcesRoot = RepositoryFolders.Resources }) { FrameTime = 1.0 / 60.0 };

    public void Dispose() => host.Dispose();

    public enum Gesture
    {
        Tap,
        DoubleTap,
        LongPress,
    }

    [Theory]
    [InlineData("Level9", 15f, "Seal", Gesture.Tap, "Rope", false)]
    [InlineData("Level9", 15f, "Seal", Gesture.LongPress, "Rope", false)]
    [InlineData("Level9", 15f, "Seal", Gesture.DoubleTap, "Rope", true)]
    [InlineData("Level8", 8.55f, "Fridge", Gesture.Tap, "AppleInFridge", false)]
    [InlineData("Level8", 8.55f, "Fridge", Gesture.LongPress, "AppleInFridge", false)]
    public void A_step_opens_to_its_own_gesture_only(string day, float cameraX, string touched, Gesture gesture, string revealed, bool expected)
    {
        var camera = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        camera.OrthographicSize = 9.6f;
        camera.Transform.Position = new Vector3(cameraX, -0.53f, -10f);
        var level = EngineObject.Instantiate(Resources.Load<SceneObject>("Prefabs/Levels/" + day)!);
        host.Step();
        var point = HeadlessHost.WorldToScreen(level.Transform.Find(touched)!.Position);
        using var log = Platform.Diagnostics.Log.Capture();
        switch (gesture)
        {
            case Gesture.Tap:
                host.Tap(point);
                break;
            case Gesture.DoubleTap:
                host.Tap(point);
                host.Step(3);
                host.Tap(point);
                break;
            case Gesture.LongPress:
                host.PointerDown(point);
                host.RunFor(1.5);
                host.PointerUp(point);
                break;
        }

        host.RunFor(2.5);
        Assert.Equal(expected, level.Transform.Find(revealed)!.SceneObject.ActiveSelf);
        Assert.Empty(log.Messages(Platform.Diagnostics.LogLevel.Warning));
    }
}
