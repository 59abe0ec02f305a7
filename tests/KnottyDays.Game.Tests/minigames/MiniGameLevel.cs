using System.Numerics;
using KnottyDays.Platform.Core;
using KnottyDays.Platform.Hosting;
using KnottyDays.Platform.Rendering;
using KnottyDays.Platform.Storage;
namespace KnottyDays.Game.Tests.minigames;

/// <summary>
/// A shipped mini-game day on its own, headless at 60 frames a second: the level prefab under a camera
/// on its first screen, and a stand-in game canvas that records the outcomes the level reports.
/// </summary>
public sealed class MiniGameLevel : IDisposable
{
    public MiniGameLevel(string name, int seed = 1)
    {
        Host = new HeadlessHost(new GameHostOptions { ResourcesRoot = RepositoryFolders.Resources, Seed = seed }) { FrameTime = 1.0 / 60.0 };
        var camera = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        camera.OrthographicSize = 9.6f;
        camera.Transform.Position = new Vector3(0f, -0.53f, -10f);
        Outcome = new SceneObject("UICanvas").AddComponent<OutcomeRecorder>();
        Level = EngineObject.Instantiate(Resources.Load<SceneObject>("Prefabs/Levels/" + name)!);
        Host.Step();
    }

    public HeadlessHost Host { get; }

    public SceneObject Level { get; }

    public OutcomeRecorder Outcome { get; }

    public T Get<T>(string path)
        where T : Component => Find(path).GetComponent<T>()!;

    public SceneObject Find(string path) => Level.Transform.Find(path)!.SceneObject;

    public void Tap(string path)
    {
        Host.Tap(HeadlessHost.WorldToScreen(Find(path).Transform.Position));
        Host.Step(3);
    }

    public void Dispose() => Host.Dispose();

    /// <summary>Stands in for the game canvas: records the outcome reports of a level.</summary>
    public sealed class OutcomeRecorder : Behaviour
    {
        public List<string> Reports { get; } = [];

        public void ShowJieSuan_PanelInfo(string res) => Reports.Add(res);
    }
}
