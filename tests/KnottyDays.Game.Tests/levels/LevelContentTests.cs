/*
 * Checks the shipped levels in two ways. The static tests load, validate or parse the files and
 * compare the level list with its prefabs and pictures, so new levels are covered without new
 * code. The played tests build one level with Play, tap its objects with TapObject, let time pass
 * on the host and compare the reports gathered by OutcomeRecorder, which takes the canvas's place.
 * Resources are read through the host, so it has to exist before a test body loads anything.
 */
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
    /// <summary>
    /// xUnit builds a new instance of this class for every test case, so no scene objects carry
    /// over. At 60 frames a second, Step(3) is 0.05 seconds of play.
    /// </summary>
    private readonly HeadlessHost host = new(new GameHostOptions { ResourcesRoot = RepositoryFolders.Resources }) { FrameTime = 1.0 / 60.0 };

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Being static, this runs without an instance and so without the host; it therefore lists the
    /// folder directly. Each file name becomes a test case of its own.
    /// </summary>
    public static TheoryData<string> LevelFiles()
    {
        var data = new TheoryData<string>();
        foreach (var file in Directory.GetFiles(Path.Combine(RepositoryFolders.Resources, "Prefabs", "Levels"), "*.prefab.yaml"))
        {
            data.Add(Path.GetFileName(file));
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(LevelFiles))]
    public void Level_files_load_cleanly_and_their_flowcharts_validate(string file)
    {
        var problems = SceneLoader.ValidateFile(Path.Combine(RepositoryFolders.Resources, "Prefabs", "Levels", file));
        Assert.True(problems.Count == 0, string.Join("\n", problems));
        // Resource paths have no extension: "Level1.prefab.yaml" is loaded as
        // "Prefabs/Levels/Level1".
        var template = Resources.Load<SceneObject>("Prefabs/Levels/" + file.Replace(".prefab.yaml", string.Empty, StringComparison.Ordinal));
        var copy = EngineObject.Instantiate(template!);
        host.Step();
        // Inactive objects are included, because a flowchart on something hidden at the start can
        // be just as broken.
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
        var problems = SceneLoader.ValidateFile(Path.Combine(RepositoryFolders.Resources, "Scenes", scene + ".scene.yaml"));
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    [Fact]
    public void Every_level_record_has_its_template_and_result_picture()
    {
        var levels = RecordJson.ParseList<Level>(Resources.LoadText("Jsons/Level"))!;
        var results = Resources.Load<SpriteAtlas>("Atlas/GOAtlas")!;
        // The ids must be 1, 2, 3 and so on in list order, so a gap, a duplicate or a swapped pair
        // fails.
        Assert.Equal(Enumerable.Range(1, levels.Count), levels.Select(l => l.Id));
        Assert.All(levels, l =>
        {
            Assert.NotNull(Resources.Load<SceneObject>("Prefabs/Levels/" + l.Name));
            Assert.NotNull(results.GetSprite(l.Name));
        });
        // Only the first day may start unlocked.
        Assert.Equal([true, .. Enumerable.Repeat(false, levels.Count - 1)], levels.Select(l => l.UnLock));
    }

    [Fact]
    public void The_level_list_check_reports_every_gap_of_a_record_at_its_line()
    {
        Assert.Empty(LevelListCheck.Check(Resources.LoadText("Jsons/Level"), "Level.json"));
        var problems = LevelListCheck.Check(
            """
            [{"Id":1,"Name":"Level1","KeySprites":"level_pic_1"},
             {"Id":2,"Name":"Level99"},
             {"Id":99,"Name":"Level2","KeySprites":"no_such_picture"}]
            """,
            "Level.json");
        Assert.Equal(
            [
                "Level.json:1: Jsons/Level: the ids must be 1, 2, 3 ... in list order, each record with a name",
                "Level.json:2: level 2 \"Level99\": no prefab Prefabs/Levels/Level99.prefab.yaml",
                "Level.json:2: level 2 \"Level99\": no button picture (KeySprites, a sprite of Atlas/MainAtlas)",
                "Level.json:2: level 2 \"Level99\": no result picture \"Level99\" in Atlas/GOAtlas (content/art/GOAtlas/Level99.svg)",
                "Level.json:2: level 2 \"Level99\": no result picture \"Level99_lose\" in Atlas/GOAtlas (content/art/GOAtlas/Level99_lose.svg)",
                "Level.json:2: level 2 \"Level99\": no golden-path script Prefabs/Levels/Level99.win.txt (an input script that wins the day)",
                "Level.json:3: level 99 \"Level2\": the button picture \"no_such_picture\" is not in Atlas/MainAtlas (content/art/MainAtlas/no_such_picture.svg)",
                "Level.json:3: level 99 \"Level2\": no text hint in Jsons/TextTip",
                "Level.json:3: level 99 \"Level2\": 0 answer hints in Jsons/AnswerTip (one to three)",
            ],
            problems);
        Assert.Equal(["Level.json:1: Jsons/Level: not a JSON list of level records"], LevelListCheck.Check("{", "Level.json"));
    }

    /// <summary>Stands in for the game canvas: records the outcome reports of a level.</summary>
    private sealed class OutcomeRecorder : Behaviour
    {
        public List<string> Reports { get; } = [];

        /// <summary>
        /// Level files give this method's name as text, so renaming it here would leave the reports
        /// uncaught.
        /// </summary>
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

    /// <summary>
    /// The tap lands on the object's position, not the centre of its collider. The three frames
    /// after it let the input be handled before the caller goes on.
    /// </summary>
    private void TapObject(SceneObject level, string path)
    {
        var target = level.Transform.Find(path)!;
        host.Tap(HeadlessHost.WorldToScreen(target.Position));
        host.Step(3);
    }

    // Wins need the inventory of the game scene: the end-to-end scripts play them (GameSceneTests).
    [Theory]
    [InlineData("Level1", 0f, "Plant", "lose-Level1_lose-null")]
    [InlineData("Level1", 0f, "Drawer", null)]   // locked: the key is needed
    [InlineData("Level2", 0f, "Remote", null)]   // nothing in hand: nothing happens
    [InlineData("Level2", 7.5f, "Lamp", null)]   // its own switch is broken
    public void A_single_tap_loses_the_day_or_does_nothing(string name, float cameraX, string tapped, string? expected)
    {
        var (level, outcome, _) = Play(name, cameraX);
        TapObject(level, tapped);
        host.RunFor(2);
        // The whole list is compared, so a loss reported twice fails too.
        Assert.Equal(expected is null ? [] : [expected], outcome.Reports);
    }

    [Fact]
    public void Day_three_keeps_the_safe_shut_without_the_note_and_runs_out_of_time()
    {
        var (level, outcome, _) = Play("Level3", 8.55f);
        TapObject(level, "Safe");
        host.RunFor(1);
        Assert.Empty(outcome.Reports);
        Assert.False(level.Transform.Find("Safe/Open")!.SceneObject.ActiveSelf);
        // Nothing else is touched: the clock alone must end the day, with exactly one report,
        // within these 40 seconds.
        host.RunFor(40);
        Assert.Equal(["lose-Level3_lose-null"], outcome.Reports);
    }

    [Fact]
    public void Day_two_is_lost_when_the_television_blows_the_fuse_at_the_third_tap()
    {
        var (level, outcome, _) = Play("Level2", 0f);
        // The second after each of the first two taps leaves time for a late report, so a fuse
        // that blows too early is caught at the tap that did it.
        for (var tap = 1; tap <= 2; tap++)
        {
            TapObject(level, "Tv");
            host.RunFor(1);
            Assert.Empty(outcome.Reports);
        }

        TapObject(level, "Tv");
        host.RunFor(2);
        Assert.Equal(["lose-Level2_lose-null"], outcome.Reports);
    }

    /// <summary>The outcome texts a level's scripts can report, read from its file.</summary>
    private static List<string> Outcomes(string levelName) =>
        System.Text.RegularExpressions.Regex.Matches(
                File.ReadAllText(Path.Combine(RepositoryFolders.Resources, "Prefabs", "Levels", levelName + ".prefab.yaml")),
                "methodName: ShowJieSuan_PanelInfo, value: \"([^\"]+)\"")
            .Select(m => m.Groups[1].Value)
            .ToList();

    [Fact]
    public void Every_day_can_be_lost_and_its_loss_picture_is_its_own_never_the_solved_scene()
    {
        var levels = RecordJson.ParseList<Level>(Resources.LoadText("Jsons/Level"))!;
        var results = Resources.Load<SpriteAtlas>("Atlas/GOAtlas")!;
        Assert.All(levels, l =>
        {
            // The outcomes are read from the file's text, so losses are found without playing to
            // them.
            var losses = Outcomes(l.Name).Where(o => o.StartsWith("lose-", StringComparison.Ordinal)).ToList();
            Assert.NotEmpty(losses);
            Assert.All(losses, o =>
            {
                // "lose-Level1_lose-null" splits into "lose", "Level1_lose" and "null"; the middle
                // part is the picture. A picture name with a hyphen would be cut short here.
                var picture = o.Split('-')[1];
                Assert.NotEqual(l.Name, picture);
                Assert.NotNull(results.GetSprite(picture));
            });
        });
    }

    /// <summary>The camera stops of a level's screens (x), as the level's layout places them.</summary>
    private static float[] CameraStops(Level level) => level.SizeType switch
    {
        1 => [0f, 7.5f],
        2 => [0f, 8.55f],
        3 => [0f, 7.5f, 15f],
        4 => [0f, 8.55f, 17.1f],
        _ => [0f],
    };

    /// <summary>
    /// Screen adaptation shows 10.8 units across at most, 25.2 units tall on a 9:21 phone and
    /// 14.4 units across, 19.2 tall on a 3:4 one: the room behind every camera stop must fill both.
    /// </summary>
    [Fact]
    public void Rooms_fill_the_view_at_every_camera_stop_from_nine_by_twenty_one_to_three_by_four()
    {
        foreach (var record in RecordJson.ParseList<Level>(Resources.LoadText("Jsons/Level"))!)
        {
            var level = EngineObject.Instantiate(Resources.Load<SceneObject>("Prefabs/Levels/" + record.Name)!);
            host.Step();
            var walls = level.Transform.Find("Room")!.SceneObject.GetComponentsInChildren<SpriteRenderer>().Select(r => r.Bounds).ToList();
            // The dark overlay is optional: without one this is null and its check below passes.
            var dark = level.Transform.Find("Dark")?.SceneObject.GetComponent<SpriteRenderer>()?.Bounds;
            foreach (var x in CameraStops(record))
            {
                // Half sizes of the two extreme views: 10.8 by 25.2 units and 14.4 by 19.2. At
                // stop 7.5 the wide view is sampled from x 0.3 to 14.7.
                foreach (var (halfWidth, halfHeight) in new[] { (5.4f, 12.6f), (7.2f, 9.6f) })
                {
                    // The added 0.001 keeps rounding in the repeated 0.2 steps from dropping the
                    // last column; the rows below do the same around the camera height -0.53.
                    for (var px = x - halfWidth; px <= x + halfWidth + 0.001f; px += 0.2f)
                    {
                        for (var py = -0.53f - halfHeight; py <= -0.53f + halfHeight + 0.001f; py += 0.2f)
                        {
                            var point = new Vector3(px, py, 0f);
                            // Any one wall sprite may cover a point, so a room can be pieced
                            // together from several.
                            Assert.True(walls.Any(b => Covers(b, point)), $"{record.Name}: no room behind ({px:0.0}, {py:0.0}) at the camera stop {x}");
                            Assert.True(dark is not { } d || Covers(d, point), $"{record.Name}: the dark overlay misses ({px:0.0}, {py:0.0})");
                        }
                    }
                }
            }

            // The level is removed and a frame run before the next is built, so rooms do not pile
            // up in the scene.
            EngineObject.Destroy(level);
            host.Step();
        }
    }

    /// <summary>
    /// Compares x and y only. The 0.01 margin forgives hairline seams between neighbouring sprites,
    /// and since bounds are rectangles, transparent parts of a picture count as covered.
    /// </summary>
    private static bool Covers(Bounds bounds, Vector3 point) =>
        point.X >= bounds.Min.X - 0.01f && point.X <= bounds.Max.X + 0.01f && point.Y >= bounds.Min.Y - 0.01f && point.Y <= bounds.Max.Y + 0.01f;
}
