using System.Numerics;
using KnottyDays.Platform.Core;
using KnottyDays.Platform.Flowcharts;
using KnottyDays.Platform.Hosting;
using KnottyDays.Platform.Rendering;
using KnottyDays.Platform.Serialization;
using KnottyDays.Platform.Storage;
namespace KnottyDays.Game.Tests.levels;

/// <summary>
/// Every level shipped in resources/ loads without a problem, its flowcharts check out, and the
/// sample days can be solved (and lost) by taps alone.
/// </summary>
public sealed class LevelContentTests : IDisposable
{
    private static readonly string ResourceRoot = FindResources();
    private readonly string previousRoot = Resources.Root;
    private readonly HeadlessHost host = new() { FrameTime = 1.0 / 60.0 };

    public LevelContentTests() => Resources.Root = ResourceRoot;

    public void Dispose() => Resources.Root = previousRoot;

    private static string FindResources()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "resources");
            if (File.Exists(Path.Combine(candidate, "Jsons", "Level.json")))
            {
                return candidate;
            }
        }

        throw new InvalidOperationException("resources/ not found above the test binaries");
    }

    public static TheoryData<string> LevelFiles()
    {
        var data = new TheoryData<string>();
        foreach (var file in Directory.GetFiles(Path.Combine(FindResources(), "Prefabs", "Levels"), "*.prefab.yaml"))
        {
            data.Add(Path.GetFileName(file));
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(LevelFiles))]
    public void Level_files_load_cleanly_and_their_flowcharts_validate(string file)
    {
        var problems = SceneLoader.ValidateFile(Path.Combine(ResourceRoot, "Prefabs", "Levels", file));
        Assert.True(problems.Count == 0, string.Join("\n", problems));
        var template = Resources.Load<SceneObject>("Prefabs/Levels/" + file.Replace(".prefab.yaml", string.Empty, StringComparison.Ordinal));
        var copy = EngineObject.Instantiate(template!);
        host.Step();
        foreach (var flowchart in copy.GetComponentsInChildren<Flowchart>(includeInactive: true))
        {
            Assert.Empty(flowchart.Validate(file).Select(i => i.ToString()));
        }
    }

    [Theory]
    [InlineData("Loading")]
    [InlineData("Game")]
    public void Scene_files_load_cleanly(string scene)
    {
        var problems = SceneLoader.ValidateFile(Path.Combine(ResourceRoot, "Scenes", scene + ".scene.yaml"));
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    [Fact]
    public void Every_level_record_has_its_template_and_result_picture()
    {
        var levels = RecordJson.ParseList<Level>(Resources.LoadText("Jsons/Level"))!;
        var results = Resources.Load<SpriteAtlas>("Atlas/GOAtlas")!;
        Assert.Equal(Enumerable.Range(1, levels.Count), levels.Select(l => l.Id));
        Assert.All(levels, l =>
        {
            Assert.NotNull(Resources.Load<SceneObject>("Prefabs/Levels/" + l.Name));
            Assert.NotNull(results.GetSprite(l.Name));
        });
        Assert.Equal([true, false, false], levels.Select(l => l.UnLock));
    }

    /// <summary>Stands in for the game canvas: records the outcome reports of a level.</summary>
    private sealed class OutcomeRecorder : Behaviour
    {
        public List<string> Reports { get; } = [];

        public void ShowJieSuan_PanelInfo(string res) => Reports.Add(res);
    }

    private (SceneObject Level, OutcomeRecorder Outcome, Camera Camera) Play(string name, float cameraX)
    {
        var camera = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        camera.OrthographicSize = 9.6f;
        camera.Transform.Position = new Vector3(cameraX, -0.53f, -10f);
        var outcome = new SceneObject("UICanvas").AddComponent<OutcomeRecorder>();
        var level = EngineObject.Instantiate(Resources.Load<SceneObject>("Prefabs/Levels/" + name)!);
        host.Step();
        return (level, outcome, camera);
    }

    private void TapObject(SceneObject level, string path)
    {
        var target = level.Transform.Find(path)!;
        host.Tap(HeadlessHost.WorldToScreen(target.Position));
        host.Step(3);
    }

    [Theory]
    [InlineData("Level1", 0f, "Cabinet", "win-Level1-null")]
    [InlineData("Level1", 0f, "Plant", "lose-Level1-null")]
    [InlineData("Level2", 7.5f, "Lamp", "win-Level2-null")]
    public void A_single_tap_decides_the_day(string name, float cameraX, string tapped, string expected)
    {
        var (level, outcome, _) = Play(name, cameraX);
        TapObject(level, tapped);
        host.RunFor(2);
        Assert.Equal([expected], outcome.Reports);
    }

    [Fact]
    public void Day_three_needs_the_code_before_the_safe_and_runs_out_of_time()
    {
        var (level, outcome, camera) = Play("Level3", 8.55f);
        TapObject(level, "Safe");
        host.RunFor(1);
        Assert.Empty(outcome.Reports);
        camera.Transform.Position = new Vector3(17.1f, -0.53f, -10f);
        TapObject(level, "Picture");
        camera.Transform.Position = new Vector3(8.55f, -0.53f, -10f);
        TapObject(level, "Safe");
        host.RunFor(2);
        Assert.Equal(["win-Level3-null"], outcome.Reports);
        EngineObject.Destroy(level);
        EngineObject.Destroy(outcome.SceneObject);
        EngineObject.Destroy(camera.SceneObject);
        host.Step();

        var (_, late, _) = Play("Level3", 8.55f);
        host.RunFor(41);
        Assert.Equal(["lose-Level3-null"], late.Reports);
    }
}
