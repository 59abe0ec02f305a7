/*
 * Drives GameFacade through start-up, level loading, flowchart variable parsing, card unlocking
 * and the result panel, in a scene assembled by code. The constructor writes the default
 * resources, a test may overwrite some, and BuildScene then creates the objects, switches the
 * canvas on and steps one frame. From there a test calls the facade and reads the outcome from the
 * flowchart, the panel stack, the settings store or the data folder. Resources read during
 * start-up, such as the level list, have to be written before BuildScene; level prefabs can
 * follow, as long as they exist before LoadLevel.
 */
using System.Numerics;
using KnottyDays.Platform.Core;
using KnottyDays.Platform.Diagnostics;
using KnottyDays.Platform.Flowcharts;
using KnottyDays.Platform.Rendering;
using KnottyDays.Platform.Storage;
using KnottyDays.Platform.UI;
namespace KnottyDays.Game.Tests.core;

/// <summary>
/// The facade in a small code-built game scene: a camera, "UICanvas" with the data flowchart, and an
/// object for every panel type.
/// </summary>
public sealed class GameFacadeTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so files and host state
    /// written through this fixture belong to one case, until Dispose ends them.
    /// </summary>
    private readonly GameFixture fx = new();

    public GameFacadeTests()
    {
        // The panel list is empty on purpose for these tests: the panels they look at are the
        // scene objects that BuildScene names after the enum values.
        fx.WriteResource("Jsons/UIPanelType.json", """{"infoList":[]}""");
        // Ids are list index plus one, and levels 1 and 2 are unlocked. So Levels[1] can be played
        // and has a locked Levels[2] after it to open, while Levels[4] is a locked level.
        fx.WriteResource("Jsons/Level.json", RecordJson.Serialize(Enumerable.Range(1, 5).Select(i => new Level { Id = i, Name = "Level" + i, InitScreen = 1, UnLock = i <= 2 })));
    }

    public void Dispose()
    {
        fx.Dispose();
    }

    private (GameFacade Facade, Flowchart Data, Camera Camera, Top_Panel Top) BuildScene(bool isTest = false)
    {
        var cam = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        var canvas = new SceneObject("UICanvas");
        // The canvas is inactive while the facade is added and its fields are filled in.
        // Activating it any earlier would let start-up code run before DataFlowchart, ZZ, UiZZ and
        // TX are set.
        canvas.SetActive(false);
        var data = new SceneObject("DataFlowchart").AddComponent<Flowchart>();
        // IsTest starts as false, so the true that the test-mode test reads has to come from the
        // facade. Variables are looked up by these exact strings, odd spellings included.
        data.AddVariable<BooleanVariable, bool>("IsTest", false);
        data.AddVariable<FloatVariable, float>("Volume", 1f);
        foreach (var key in new[] { "CamareRMove", "CamareR2Move", "CamareLMove" })
        {
            data.AddVariable<Vector3Variable, Vector3>(key, Vector3.Zero);
        }

        data.AddVariable<IntegerVariable, int>("CurrScreenType", 0);
        data.AddVariable<IntegerVariable, int>("CurrScreen", 0);
        Top_Panel? top = null;
        foreach (var type in Enum.GetValues<UIPanelType>())
        {
            // The object name is the enum name, and the stack assertions compare against it, so
            // renaming an enum value also means changing the expected strings.
            var panelObject = new SceneObject(type.ToString());
            switch (type)
            {
                case UIPanelType.Top_Panel:
                    top = panelObject.AddComponent<Top_Panel>();
                    // The two move buttons are assigned by hand because the screen set-up test
                    // reads their active state after a level is loaded.
                    top.LMove_Bt = new SceneObject("LMove_Bt").AddComponent<Button>();
                    top.RMove_Bt = new SceneObject("RMove_Bt").AddComponent<Button>();
                    break;
                case UIPanelType.JieSuan_Panel:
                    panelObject.AddComponent<JieSuan_Panel>();
                    break;
                case UIPanelType.Level_Panel:
                    panelObject.AddComponent<Level_Panel>();
                    break;
                case UIPanelType.AD_Panel:
                    panelObject.AddComponent<AD_Panel>();
                    break;
                default:
                    // Panel types without a component of their own above get a plain BasePanel, so
                    // a newly added enum value still has a panel in the scene.
                    panelObject.AddComponent<BasePanel>();
                    break;
            }
        }

        var facade = canvas.AddComponent<GameFacade>();
        facade.DataFlowchart = data;
        facade.IsTest = isTest;
        facade.ZZ = new SceneObject("ZZ");
        facade.UiZZ = new SceneObject("UiZZ");
        facade.TX = new SceneObject("TX");
        // TX starts hidden, so a later active state shows that the facade switched it on.
        facade.TX.SetActive(false);
        canvas.SetActive(true);
        // One frame is enough for the panel stack, but not for the delayed achievement set-up;
        // tests that need cards run the host for another 0.3 seconds. The returned top is not
        // null, because the loop above visits the Top_Panel value.
        fx.Host.Step();
        return (facade, data, cam, top!);
    }

    [Fact]
    public void First_start_up_writes_the_defaults_and_a_later_one_keeps_stored_values()
    {
        BuildScene();
        var settings = SettingsStore.Current;
        Assert.Equal(1f, settings.GetFloat("_Volume"));
        // The fallback of -1 tells a missing key apart from a stored 0.
        Assert.Equal(
            [0, 1, 0, 1],
            new[] { "_FirstEnterLevel", "_FirstPlayOpeningAni", "_FirstEnterLevel2", "_FirstPlayOpeningAni2" }.Select(k => settings.GetInt(k, -1)));
        // The default for this key is 0. A stored 1 that survives a second InitPrefsData shows
        // that present keys are left alone; writing the defaults unconditionally would put it back
        // to 0.
        settings.SetInt("_FirstEnterLevel", 1);
        GameFacade.Instance.InitPrefsData();
        Assert.Equal(1, settings.GetInt("_FirstEnterLevel"));
    }

    [Fact]
    public void After_start_up_only_the_home_panel_is_on_the_stack_and_achievements_wait()
    {
        var (facade, _, _, _) = BuildScene();
        Assert.Equal([UIPanelType.Home_Panel.ToString()], UIManager.Instance.Stack.Select(p => p.Name));
        // Init gives the system a new card list: the list seen before the delay is replaced once, and only once.
        var beforeInit = facade.MAchievementSystem.CardEvents;
        // The checks compare list identity, not content. The list is still the old one after 0.1
        // seconds, is a new one after 0.3 in all, and stays that one through a further second.
        fx.Host.RunFor(0.1);
        Assert.Same(beforeInit, facade.MAchievementSystem.CardEvents);
        fx.Host.RunFor(0.2);
        var afterInit = facade.MAchievementSystem.CardEvents;
        Assert.NotSame(beforeInit, afterInit);
        fx.Host.RunFor(1);
        Assert.Same(afterInit, facade.MAchievementSystem.CardEvents);
    }

    [Fact]
    public void A_card_key_from_a_level_script_is_read_as_a_number()
    {
        // The two paths differ just by a leading zero. The key "012" is read as the number 12 and
        // so unlocks the second card, with path "12"; a plain text comparison would have unlocked
        // the first.
        fx.WriteResource("Jsons/Card.json", """[{"ID":1,"Level":1,"Path":"012","Start":1,"BG_Color":1,"AtlasPath":"CardAtlas","UnLock":false},{"ID":2,"Level":1,"Path":"12","Start":2,"BG_Color":1,"AtlasPath":"CardAtlas","UnLock":false}]""");
        var (facade, _, _, _) = BuildScene();
        fx.Host.RunFor(0.3);
        facade.UpdateCardInfo("012");
        Assert.Equal([false, true], facade.MAchievementSystem.Cards.Select(c => c.UnLock));

        using var log = Log.Capture();
        // A key that is no number leads to exactly one logged error and no exception.
        facade.UpdateCardInfo("twelve");
        Assert.Equal(["UpdateCardInfo: 'twelve' is not a card number."], log.Messages(LogLevel.Error));
    }

    [Fact]
    public void Test_mode_ends_with_the_playing_stack()
    {
        var (_, data, _, _) = BuildScene(isTest: true);
        // The stack is listed from the top down, as Stack.First() in other tests also assumes:
        // ItemInventoryTab_Panel is in front and AD_Panel lies at the bottom.
        Assert.Equal(["ItemInventoryTab_Panel", "Top_Panel", "AD_Panel"], UIManager.Instance.Stack.Select(p => p.Name));
        Assert.True(data.GetBooleanVariable("IsTest"));
    }

    /// <summary>
    /// Each row gives size type, starting screen, expected camera X and which move buttons show.
    /// With size type 1, screen 1 keeps X at 0 and offers right, and screen 2 moves to 7.5 and
    /// offers left. Size type 4 on screen 2 has neighbours on both sides, so both buttons show.
    /// Pairs without a layout, such as 1 with 3 or size type 7, leave X at 0 and hide both.
    /// </summary>
    [Theory]
    [InlineData(0, 1, 0f, false, false)]
    [InlineData(1, 1, 0f, false, true)]
    [InlineData(1, 2, 7.5f, true, false)]
    [InlineData(1, 3, 0f, false, false)]
    [InlineData(2, 2, 8.55f, true, false)]
    [InlineData(3, 3, 15f, true, false)]
    [InlineData(4, 2, 8.55f, true, true)]
    [InlineData(4, 1, 0f, false, true)]
    [InlineData(7, 1, 0f, false, false)]
    public void Screen_set_up_places_the_camera_and_the_move_buttons(int sizeType, int initScreen, float cameraX, bool left, bool right)
    {
        var (facade, data, camera, top) = BuildScene();
        camera.Transform.Position = new Vector3(0f, -0.53f, -10f);
        // The prefab is matched by the level name, so both say "Wide". The record must also be
        // unlocked, since a locked one is turned away before any screen set-up.
        fx.WriteResource("Prefabs/Levels/Wide.prefab.yaml", "format: 1\nroot:\n  name: Wide\n");
        var level = new Level { Id = 1, Name = "Wide", SizeType = sizeType, InitScreen = initScreen, UnLock = true };
        facade.LoadLevel(level);
        Assert.Equal(cameraX, camera.Transform.Position.X, 3);
        Assert.Equal(left, top.LMove_Bt!.SceneObject.ActiveSelf);
        Assert.Equal(right, top.RMove_Bt!.SceneObject.ActiveSelf);
        // Both numbers reach the flowchart unchanged, even in the rows that have no layout.
        Assert.Equal(sizeType, data.GetIntegerVariable("CurrScreenType"));
        Assert.Equal(initScreen, data.GetIntegerVariable("CurrScreen"));
    }

    [Fact]
    public void A_locked_level_only_remembers_the_last_level_id()
    {
        var (facade, _, _, _) = BuildScene();
        // The stack is copied before the call; comparing the live collection with itself would
        // prove nothing.
        var stack = UIManager.Instance.Stack.ToArray();
        facade.LoadLevel(facade.LevelSystem.Levels[4]);
        // The value is 1 and not the 5 of the level asked for, so the refused level does not
        // become the remembered one.
        Assert.Equal(1, facade.lastLevelId);
        Assert.Equal(stack, UIManager.Instance.Stack);
    }

    [Fact]
    public void The_first_load_of_a_run_shows_the_tutorial_and_no_interstitial()
    {
        var (facade, _, _, _) = BuildScene();
        // Start-up may already have recorded calls, so the list is emptied to leave just those
        // made by LoadLevel.
        OvSdk.Instance.Calls.Clear();
        facade.LoadLevel(facade.LevelSystem.Levels[0]);
        Assert.Equal("XinShouJiaoCheng_Panel", UIManager.Instance.Stack.First().Name);
        Assert.DoesNotContain("ShowIntertertalAd", OvSdk.Instance.Calls);
        Assert.Equal(1, SettingsStore.Current.GetInt("_FirstEnterLevel"));
        // The first load has turned _FirstEnterLevel from 0 to 1. The same level loaded again
        // therefore skips the tutorial, shows the interstitial and leaves Top_Panel in front.
        facade.LoadLevel(facade.LevelSystem.Levels[0]);
        Assert.Contains("ShowIntertertalAd", OvSdk.Instance.Calls);
        Assert.Equal("Top_Panel", UIManager.Instance.Stack.First().Name);
    }

    /// <summary>
    /// The text has the form key-value-type. Types i and f both end up in a float variable, while
    /// an unreadable number or an unknown type such as q ends at 0.
    /// </summary>
    [Theory]
    [InlineData("Score-3-i", "Score", 3f)]
    [InlineData("Speed-2.5-f", "Speed", 2.5f)]
    [InlineData("Speed-abc-f", "Speed", 0f)]
    [InlineData("Speed-3-q", "Speed", 0f)]
    public void SetDataFCVar_sets_floats(string text, string key, float expected)
    {
        var (facade, data, _, _) = BuildScene();
        data.AddVariable<FloatVariable, float>(key, 0f);
        facade.SetDataFCVar(text);
        Assert.Equal(expected, data.GetFloatVariable(key));
    }

    /// <summary>
    /// An expected null means the variable must keep its value. Parts after the third are ignored,
    /// as in "x-1-b-extra". A minus sign is also the separator, so "x--1-b" splits into x, an empty
    /// part, 1 and b, and the empty value changes nothing.
    /// </summary>
    [Theory]
    [InlineData("x-1-b-extra", true)]
    [InlineData("x-0-b", false)]
    [InlineData("x-2-b", null)]
    [InlineData("x--1-b", null)]
    public void SetDataFCVar_sets_booleans_from_0_and_1_only(string text, bool? expected)
    {
        var (facade, data, _, _) = BuildScene();
        // The starting value is the opposite of the expected one, so a call that does nothing
        // cannot pass: expected true starts at false, expected false starts at true. With null it
        // starts at true.
        data.AddVariable<BooleanVariable, bool>("x", true).Value = !(expected ?? false) || expected is null;
        var before = data.GetBooleanVariable("x");
        facade.SetDataFCVar(text);
        Assert.Equal(expected ?? before, data.GetBooleanVariable("x"));
    }

    [Fact]
    public void SetDataFCVar_with_two_parts_logs_and_a_missing_block_is_only_information()
    {
        var (facade, _, _, _) = BuildScene();
        using var log = Log.Capture();
        // "a-1" gives two parts, one fewer than needed, which is an error; a block name that is
        // not found is logged as information.
        facade.SetDataFCVar("a-1");
        facade.BlockStartExecution("Nope");
        Assert.True(log.Contains(LogLevel.Error, "传入的字符，解析后总长度小于3"));
        Assert.True(log.Contains(LogLevel.Info, "没找到Block" + "Nope"));
    }

    [Fact]
    public void A_first_win_records_progress_and_a_repeat_records_nothing()
    {
        var (facade, _, _, _) = BuildScene();
        fx.WriteResource("Prefabs/Levels/Level2.prefab.yaml", "format: 1\nroot:\n  name: Level2\n");
        // The result is booked on the level that is loaded, so loading has to come before
        // ShowJieSuan_PanelInfo.
        facade.LoadLevel(facade.LevelSystem.Levels[1]);
        facade.ShowJieSuan_PanelInfo("win-Level2-null");
        Assert.True(facade.LevelSystem.Levels[1].Pass);
        Assert.True(facade.LevelSystem.Levels[2].UnLock);
        Assert.False(facade.isLose);
        Assert.Equal("JieSuan_Panel", UIManager.Instance.Stack.First().Name);
        // Taken after the save made by the win. An unchanged write time later shows that the
        // second result did not touch the file.
        var saved = File.GetLastWriteTimeUtc(fx.DataFile("Level.json"));

        facade.ShowJieSuan_PanelInfo("lose-Level2-null");
        Assert.True(facade.isLose);
        Assert.False(facade.LevelSystem.Levels[3].UnLock);
        Assert.Equal(saved, File.GetLastWriteTimeUtc(fx.DataFile("Level.json")));
    }

    [Fact]
    public void Twenty_nine_passed_levels_show_TX()
    {
        // 28 of 30 levels are already passed and replace the five from the constructor. The win on
        // Levels[28], which has Id 29, brings the count to 29 and shows TX.
        fx.WriteResource("Jsons/Level.json", RecordJson.Serialize(Enumerable.Range(1, 30).Select(i => new Level { Id = i, Name = "L" + i, UnLock = true, Pass = i <= 28, UsedUnLockNewLv = i <= 28 })));
        var (facade, _, _, _) = BuildScene();
        Assert.False(facade.TX!.ActiveSelf);
        fx.WriteResource("Prefabs/Levels/L29.prefab.yaml", "format: 1\nroot:\n  name: L29\n");
        facade.LoadLevel(facade.LevelSystem.Levels[28]);
        facade.ShowJieSuan_PanelInfo("win-x-null");
        Assert.True(facade.TX.ActiveSelf);
    }
}
