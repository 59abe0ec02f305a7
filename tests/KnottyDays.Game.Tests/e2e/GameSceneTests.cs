/*
 * Runs the game without a window and checks what a player would see, by reading GameFacade,
 * UIManager and the files in the data folder. A typical test prepares that folder, starts a host,
 * feeds it input-script lines, then asserts on panels, level records or saved JSON. Order matters:
 * settings and progress files are written before the host starts, because the run reads them while
 * starting. Several hosts used one after another in a test share the folder, which is how a
 * restart is played. GameFacade.Instance and UIManager.Instance are static, so they are read again
 * after a new host starts.
 */
using KnottyDays.Platform.Core;
using KnottyDays.Platform.Diagnostics;
using KnottyDays.Platform.Hosting;
using KnottyDays.Platform.Java;
using KnottyDays.Platform.Rendering;
using KnottyDays.Platform.Scripting;
using KnottyDays.Platform.Serialization;
using KnottyDays.Platform.Storage;
using KnottyDays.Platform.UI;
namespace KnottyDays.Game.Tests.e2e;

/// <summary>
/// The real game scene, headless, from a fresh data folder: start-up, the home panel, the level select,
/// playing the sample days to a win and a loss, and progress surviving a restart.
/// </summary>
public sealed class GameSceneTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so the GUID gives each case a
    /// folder without earlier progress, while hosts started within one case share it.
    /// </summary>
    private readonly string dataFolder = Path.Combine(Path.GetTempPath(), "knotty-e2e-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Handed to the desktop add-on of the runs, so a test can count the messages shown to the
    /// player.
    /// </summary>
    private readonly Toasts toasts = new();
    private readonly PersistentData data;

    /// <summary>
    /// Points at the same folder as the hosts' DataFolder, so settings saved through it before
    /// Start are the ones the run loads.
    /// </summary>
    public GameSceneTests() => data = new PersistentData(dataFolder);

    public void Dispose()
    {
        // A case that never starts a run may leave no folder at all; Delete then throws
        // DirectoryNotFoundException, which is an IOException and is swallowed here too, so
        // clean-up does not fail the test.
        try
        {
            Directory.Delete(dataFolder, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    /// <summary>A run of the game as the desktop starts it: the loader scene, then the game scene.</summary>
    private HeadlessHost Start(params IHostAddOn[] addOns)
    {
        var host = new HeadlessHost(new GameHostOptions
        {
            StartScene = "Loading",
            ResourcesRoot = RepositoryFolders.Resources,
            DataFolder = dataFolder,
            Settings = GameHostOptions.SettingsInDataFolder,
            AddOns = [new AndroidDesktopAddOn(toasts), .. addOns],
        });
        // UICanvas marks that the loader has given way to the game scene. The three further frames
        // let that scene do its first-frame work before a test looks at panels or sends input.
        host.RunUntil(() => SceneObject.Find("UICanvas") is not null, 120);
        host.Step(3);
        return host;
    }

    /// <summary>
    /// A run whose tutorials were seen, one frame into the day at <paramref name="position"/> of the
    /// level list (2 is day 3, ^1 the last day), opened for it as <c>--level</c> does; <paramref name="record"/> is its record.
    /// </summary>
    private HeadlessHost StartOnDay(Index position, out Level record)
    {
        // Has to come before Start, since the run picks up the saved flags from the data folder.
        SkipTutorials();
        var host = Start();
        var facade = GameFacade.Instance;
        record = facade.LevelSystem.Levels[position];
        // Changes the record in the running game's list, so the day can be opened whatever
        // progress is stored. The position is a list index, not an Id: 2 gives the record with Id
        // 3.
        record.UnLock = true;
        facade.LoadLevel(record);
        host.Step();
        return host;
    }

    private static InputScriptPlayer Play(HeadlessHost host, string script)
    {
        // Script names are relative to the e2e folder, reached from the parent of the Resources
        // folder. A script error fails the test here, whereas the inline scripts run directly
        // through InputScriptPlayer are checked only where the test reads Error itself.
        var path = Path.Combine(Path.GetDirectoryName(RepositoryFolders.Resources)!, "tests", "KnottyDays.Game.Tests", "e2e", script);
        var player = InputScriptPlayer.Run(host, InputScript.Load(path));
        Assert.Null(player.Error);
        return player;
    }

    /// <summary>
    /// Stores 1 under both first-visit keys and saves to disk. It affects only runs started
    /// afterwards.
    /// </summary>
    private void SkipTutorials()
    {
        var settings = new SettingsStore(data);
        settings.SetInt(TagTool.Prefs_FirstEnterLevel, 1);
        settings.SetInt(TagTool.Prefs_FirstEnterLevel2, 1);
        settings.Save();
    }

    /// <summary>
    /// Looks the panel up by type, not on the stack, so getting it does not prove that it is
    /// showing; tests that care also check StackNames.
    /// </summary>
    private static JieSuan_Panel Result() => (JieSuan_Panel)UIManager.Instance.FindPanel(UIPanelType.JieSuan_Panel);

    /// <summary>
    /// Top panel first: index 0 is what the player sees in front, and a one-element result means
    /// nothing lies beneath it.
    /// </summary>
    private static string[] StackNames() => [.. UIManager.Instance.Stack.Select(p => p.SceneObject.Name)];

    [Theory]
    [InlineData("Scenes/Game.scene.yaml")]
    [InlineData("Scenes/Loading.scene.yaml")]
    public void Scene_files_load_without_problems(string file)
    {
        using var host = new HeadlessHost(new GameHostOptions { ResourcesRoot = RepositoryFolders.Resources });
        var problems = SceneLoader.ValidateFile(Path.Combine(RepositoryFolders.Resources, file));
        Assert.Empty(problems.Select(p => p.ToString()));
    }

    [Fact]
    public void Start_up_shows_only_the_home_panel_and_no_warning()
    {
        // Capturing begins before the start so that start-up messages are included. They are
        // joined into one string below so that a failure prints their text, not just a count.
        using var cap = Log.Capture();
        using var host = Start();
        Assert.Equal(["Home_Panel"], StackNames());
        Assert.Equal(string.Empty, string.Join("\n", cap.Messages(LogLevel.Error).Concat(cap.Messages(LogLevel.Warning))));
        Assert.NotNull(GameFacade.Instance.DataFlowchart);
        Assert.Equal(ShippedDays, GameFacade.Instance.GetlevelGoList().Count);
    }

    /// <summary>How many days the shipped level list holds.</summary>
    private static int ShippedDays => RecordJson.ParseList<Level>(File.ReadAllText(Path.Combine(RepositoryFolders.Resources, "Jsons", "Level.json")))!.Count;

    [Fact]
    public void Winning_day_1_shows_the_win_result_unlocks_day_2_and_next_plays_it_and_a_restart_keeps_it()
    {
        using (var host = Start())
        {
            // Day 2's template already read (as after an earlier visit): the win still asks for its pages.
            var day2Pages = Resources.Load<SceneObject>("Prefabs/Levels/Level2")!.GetComponentsInChildren<SpriteRenderer>(includeInactive: true)
                .Select(r => r.Sprite?.Texture.ResourcePath).OfType<string>().ToHashSet();
            // Replaces the page preloader before the win, so the requests the win makes are
            // recorded. Day 2's prefab was loaded just above to learn which texture paths to
            // expect.
            var asked = new RecordingPreloader();
            host.Engine.SetService<IPagePreloader>(asked);
            Play(host, "day1-win.txt");
            // Guards the next assertion: an empty set is a subset of anything, so without this the
            // preload check would pass even if the prefab had no pages.
            Assert.NotEmpty(day2Pages);
            Assert.Superset(day2Pages, asked.Pages);
            Assert.Equal("JieSuan_Panel", StackNames()[0]);
            var result = Result();
            Assert.Equal("yxcg_clear_en", result.Result_Img1!.Sprite!.Name);
            Assert.Equal("Level1", result.Result_Img2!.Sprite!.Name);
            Assert.True(result.NextStage_Bt!.SceneObject.ActiveSelf);
            Assert.True(((RectTransform)result.ResetLevel_Bt!.Transform).AnchoredPosition.Y < ((RectTransform)result.NextStage_Bt.Transform).AnchoredPosition.Y, "the row under next");
            // At once, in this session: day 1's button carries the passed mark, and only it.
            Assert.Equal([true, .. Enumerable.Repeat(false, ShippedDays - 1)], GameFacade.Instance.GetlevelGoList().Select(b => b.pass_Img!.ActiveSelf));
            // Read while the host is still running, which shows that the win itself writes the
            // progress and does not leave it to shutdown. The text compared below depends on the
            // order in which Level's members are serialized, so reordering them breaks it.
            var saved = File.ReadAllText(Path.Combine(dataFolder, "Level.json"));
            Assert.Contains("\"Id\":2,\"Name\":\"Level2\",\"KeySprites\":\"level_pic_2\",\"UsedUnLockNewLv\":false,\"Pass\":false,\"SizeType\":1,\"InitScreen\":1,\"NeedTime\":false,\"UnLock\":true", saved, StringComparison.Ordinal);

            InputScriptPlayer.Run(host, InputScript.Parse("tap @NextStage_Bt\nwait 0.5"));
            Assert.Equal("Level2", GameFacade.Instance.LevelSystem.CurrLevel_Go?.Name);
            Assert.Equal(["Top_Panel", "AD_Panel", "ItemInventoryTab_Panel"], StackNames());
            Assert.Equal("2 DAY", GameFacade.Instance.TopPanel!.LevelNum_Text!.Value);
        }

        // The first host is disposed by now, so whatever this run knows about the win came from
        // the data folder. A null Material means a button in normal colours; day 3, still locked,
        // keeps its grey one.
        using (var host = Start())
        {
            var levels = GameFacade.Instance.LevelSystem.Levels;
            Assert.True(levels[0].Pass);
            Assert.True(levels[1].UnLock);
            var buttons = GameFacade.Instance.GetlevelGoList();
            Assert.Null(buttons[1].mImage!.Material);   // day 2 no longer greyed
            Assert.NotNull(buttons[2].mImage!.Material);
            Assert.True(buttons[0].pass_Img!.ActiveSelf);
            Assert.Equal([false, false, .. Enumerable.Repeat(true, ShippedDays - 2)], buttons.Select(b => b.lock_Img!.ActiveSelf));
        }
    }

    [Fact]
    public void The_three_days_are_won_in_a_row_by_drag_and_drop_tap_and_use_with_stacking_and_a_note()
    {
        // One run plays all three days, so each script after the first begins at the result panel
        // the previous one left. They cannot be reordered or run alone from here. The tutorials
        // are not skipped, so day 1 is played as on a first visit.
        using var host = Start();
        Play(host, "day1-win.txt");
        Assert.Equal("Level1", Result().Result_Img2!.Sprite!.Name);

        // The lamp comes on only with both batteries in the remote: the stacked slot was used twice.
        Play(host, "day2-win.txt");
        Assert.Equal("JieSuan_Panel", StackNames()[0]);
        Assert.Equal("Level2", Result().Result_Img2!.Sprite!.Name);
        Assert.Empty(ItemInventoryTab.Instance!.SlotArry);

        Play(host, "day3-win.txt");
        Assert.Equal("Level3", Result().Result_Img2!.Sprite!.Name);
        Assert.True(GameFacade.Instance.LevelSystem.Levels.Take(3).All(l => l.Pass));
    }

    [Fact]
    public void Losing_day_1_offers_retry_and_home_but_not_next_and_unlocks_nothing()
    {
        SkipTutorials();
        using var host = Start();
        Play(host, "day1-lose.txt");
        var result = Result();
        Assert.Equal("yxsb_gameover_en", result.Result_Img1!.Sprite!.Name);
        Assert.False(result.NextStage_Bt!.SceneObject.ActiveSelf);
        Assert.True(result.ResetLevel_Bt!.SceneObject.ActiveSelf);
        Assert.True(result.ZhuYe_Bt!.SceneObject.ActiveSelf);
        Assert.False(GameFacade.Instance.LevelSystem.Levels[1].UnLock);
        var row = ((RectTransform)result.ResetLevel_Bt.Transform).AnchoredPosition.Y;
        Assert.Equal(((RectTransform)result.NextStage_Bt.Transform).AnchoredPosition.Y, row); // the row takes the place of "next"
        Assert.Equal(row, ((RectTransform)result.ZhuYe_Bt.Transform).AnchoredPosition.Y);

        // Retry plays day 1 again; home from a second loss shows the home panel alone.
        InputScriptPlayer.Run(host, InputScript.Parse("tap @ResetLevel_Bt\nwait 0.5\ntap @Plant\nwait 1.5\ntap @ZhuYe_Bt\nwait 0.3"));
        // Home alone on the stack, together with no current level, shows that leaving removed both
        // the result panel and the day under it.
        Assert.Equal(["Home_Panel"], StackNames());
        Assert.Null(GameFacade.Instance.LevelSystem.CurrLevel_Go);
    }

    [Fact]
    public void The_saved_volume_is_loaded_into_the_slider_and_the_music_and_a_slider_change_is_saved()
    {
        var settings = new SettingsStore(data);
        settings.SetFloat("_Volume", 0.4f);
        settings.Save();
        using var host = Start();
        var facade = GameFacade.Instance;
        var menu = (CaiDan_Panel)UIManager.Instance.FindPanel(UIPanelType.CaiDan_Panel);
        Assert.Equal(0.4f, facade.DataFlowchart!.GetFloatVariable("Volume"), 4);
        // The music plays at a quarter of the slider value: 0.4 gives 0.1 here, and 0.8 gives 0.2
        // further down. The last argument is the number of decimal places compared.
        Assert.Equal(0.1f, facade.BgAC!.Volume, 4);
        Assert.Equal(0.4f, menu.VolumeSlider!.Value, 4);

        menu.VolumeSlider.Value = 0.8f; // the slider's change handler is bound in the scene
        // Gives the change 40 frames to pass from the slider to the stored setting and the music
        // before both are read.
        host.Step(40);
        Assert.Equal(0.8f, SettingsStore.Current.GetFloat("_Volume"), 4);
        Assert.Equal(0.2f, facade.BgAC.Volume, 4);
    }

    [Fact]
    public void The_move_buttons_glide_the_camera_across_a_three_screen_day_and_show_only_the_possible_moves()
    {
        using var host = StartOnDay(2, out _);
        var facade = GameFacade.Instance;
        var top = facade.TopPanel!;
        var camera = Camera.Main!.Transform;
        // The day opens on its middle screen. Screens lie 8.55 units apart, so the camera stops at
        // 0, 8.55 and 17.1.
        Assert.Equal(8.55f, camera.Position.X, 3);

        // Traced from the middle: right to 17.1, where only left remains; left to 8.55, where both
        // ways are open; left again to 0, where only right remains. Each row relies on the
        // position the row before it reached.
        var moves = new (string Tap, float X, bool Left, bool Right)[]
        {
            ("@RMove_Bt", 17.1f, true, false),
            ("@LMove_Bt", 8.55f, true, true),
            ("@LMove_Bt", 0f, false, true),
        };
        foreach (var (tap, x, left, right) in moves)
        {
            // The 0.6 wait outlasts the glide; a shorter one could read the camera between two
            // screens, and X is compared to three decimals.
            InputScriptPlayer.Run(host, InputScript.Parse($"tap {tap}\nwait 0.6"));
            Assert.Equal(x, camera.Position.X, 3);
            Assert.Equal((left, right), (top.LMove_Bt!.SceneObject.ActiveSelf, top.RMove_Bt!.SceneObject.ActiveSelf));
        }

        // CurrScreen counts from 1, so the leftmost screen, at X 0, is 1.
        Assert.Equal(1, facade.DataFlowchart!.GetIntegerVariable("CurrScreen"));
        Assert.True(top.Zhong_Img!.SceneObject.ActiveSelf); // a day against the clock shows the clock
    }

    [Fact]
    public void A_damaged_progress_file_is_kept_and_the_home_panel_tells_the_player_once()
    {
        Directory.CreateDirectory(dataFolder);
        // JSON cut off in the middle of a property name, as an interrupted write would leave it,
        // so parsing cannot succeed.
        File.WriteAllText(Path.Combine(dataFolder, "Level.json"), "[{\"Id\":1,\"Na");
        var before = toasts.Count;
        using var host = Start();
        Assert.Equal(before + 1, toasts.Count);
        Assert.Equal(ShippedDays, GameFacade.Instance.LevelSystem.Levels.Count);
        // The damaged file is looked for under a longer name beginning with Level.json, since the
        // plain name may by now hold a fresh list.
        Assert.Contains(Directory.GetFiles(dataFolder), f => Path.GetFileName(f) != "Level.json" && Path.GetFileName(f).StartsWith("Level.json", StringComparison.Ordinal));

        // Leaves the home panel and returns to it, to show that opening it again does not repeat
        // the message. The tutorials were not skipped, so the script closes one on the way.
        InputScriptPlayer.Run(host, InputScript.Parse("tap @Start_Bt\nwait 0.3\ntap @XinShou2_Close_Bt\nwait 0.3\ntap @Select_Home_Bt\nwait 0.3"));
        Assert.Equal(["Home_Panel"], StackNames());
        Assert.Equal(before + 1, toasts.Count);
    }

    [Fact]
    public void Next_after_the_last_day_returns_to_the_level_select_without_loading_anything()
    {
        using var host = StartOnDay(^1, out _);
        var facade = GameFacade.Instance;
        // The handler is named by a string, so the compiler will not notice if it is renamed. The
        // middle part of the argument selects the result picture, which is why Level3 is expected
        // below whichever day is last in the list.
        facade.SendMessage("ShowJieSuan_PanelInfo", "win-Level3-null");
        host.Step();
        Assert.Equal("Level3", Result().Result_Img2!.Sprite!.Name);

        InputScriptPlayer.Run(host, InputScript.Parse("tap @NextStage_Bt\nwait 0.3"));
        Assert.Equal(["Level_Panel"], StackNames());
        Assert.Null(facade.LevelSystem.CurrLevel_Go);
        Assert.True(facade.LevelPanel!.ChangLevel_Grid!.ActiveSelf);
    }

    [Fact]
    public void The_tap_ripple_is_drawn_over_the_panel_that_was_tapped()
    {
        using var host = Start();
        // Fetched before the tap, while the home panel still shows it; its position is needed
        // after the tap has hidden it.
        var startButton = SceneObject.Find("Start_Bt")!;
        InputScriptPlayer.Run(host, InputScript.Parse("tap @Start_Bt"));
        host.Step();

        // Drawn last of all: over the level select that the tap opened, the panel the player sees.
        var ripple = GameFacade.Instance.ClickAni!;
        var frame = ripple.GetComponent<Image>()!.ActiveSprite!;
        var items = host.LastRenderList!.Items.ToArray();
        // The render list holds no object names, so the ripple is recognised by the texture and
        // source rectangle of its current frame. Items are in drawing order, so the last index is
        // the topmost; -1 would mean it was not drawn.
        var rippleAt = Array.FindLastIndex(items, i => i.Texture == frame.Texture && i.Source == frame.Rect);
        Assert.True(rippleAt >= 0, "the ripple is drawn after a tap");
        Assert.Equal(items.Length - 1, rippleAt);
        Assert.True(items[rippleAt].Color.a > 0.5f);

        // It plays where the finger went down, over the start button (now hidden: the level select is up).
        var buttonCentre = ((RectTransform)startButton.Transform).Position;
        Assert.Equal(buttonCentre.X, ripple.Transform.Position.X, 1f);
        Assert.Equal(buttonCentre.Y, ripple.Transform.Position.Y, 1f);
    }

    /// <summary>The hidden result panel has a "Picture" too (its new card's picture); the script's tap is the level's.</summary>
    [Fact]
    public void Tapping_day_3s_picture_by_name_lifts_the_level_picture_not_the_hidden_panels()
    {
        using var host = StartOnDay(2, out _);
        var facade = GameFacade.Instance;
        // Makes sure the name really is ambiguous; with a single Picture in the scene the test
        // would prove nothing.
        Assert.True(SceneObject.FindAll("Picture").Count >= 2);

        var player = InputScriptPlayer.Run(host, InputScript.Parse("tap @RMove_Bt\nwait 1.0\ntap @Picture\nwait 3.8"));
        Assert.Null(player.Error);
        // Searching from the level's own transform keeps the hidden panel's Picture out of these
        // checks.
        var level = facade.LevelSystem.CurrLevel_Go!.Transform;
        Assert.True(level.Find("Note")!.SceneObject.ActiveSelf, "the note behind the picture shows");
        Assert.False(level.Find("Picture")!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Day_3_plays_its_clip_between_the_picture_and_the_note_and_a_second_showing_offers_the_skip_button()
    {
        using var host = StartOnDay(2, out var day3);
        var facade = GameFacade.Instance;
        var videos = VideoMgr.Instance;
        // Goes through CurrLevel_Go on each call, so after the day is loaded a second time it
        // reads the note of the new level object.
        bool NoteShows() => facade.LevelSystem.CurrLevel_Go!.Transform.Find("Note")!.SceneObject.ActiveSelf;
        void Run(string script) => Assert.Null(InputScriptPlayer.Run(host, InputScript.Parse(script)).Error);

        // At 1.5 after the tap the clip is still running; the further 1.6, making 3.1 in all,
        // takes it past its end.
        Run("tap @RMove_Bt\nwait 1.0\ntap @Picture\nwait 1.5");
        Assert.True(videos.VideoPlayer!.IsPlaying);
        Assert.False(videos.mSkip_Bt!.SceneObject.ActiveSelf, "a clip seen for the first time cannot be skipped");
        Assert.False(NoteShows());
        Run("wait 1.6");
        Assert.True(NoteShows(), "the block goes on when the clip ends");

        // Loads the day again within the same run, so the clip now counts as seen. The note has to
        // show within 0.1 of the skip, well before the clip could have ended by itself.
        facade.LoadLevel(day3);
        host.Step();
        Run("tap @RMove_Bt\nwait 1.0\ntap @Picture\nwait 0.5");
        Assert.True(videos.mSkip_Bt.SceneObject.ActiveSelf);
        Run("tap @Skip_Bt\nwait 0.1");
        Assert.True(NoteShows());
        Assert.False(videos.VideoPlayer.IsPlaying);
    }

    /// <summary>A day is added by its record: the grid copies its button template for each, and the pages follow the count.</summary>
    [Fact]
    public void The_level_select_has_a_numbered_button_for_every_record_and_as_many_pages_as_they_need()
    {
        // Records past the shipped list up to one day on a page of its own, whatever the list's length
        // (the game appends shipped days missing from the player's copy); days to come fill that page.
        const int PerPage = 6;
        // Rounds the shipped count up to full pages and adds one. With 7 shipped days: (7 + 5) / 6
        // * 6 + 1 = 13 records, so 3 pages, the last starting at index 12 and leaving 18 - 13 = 5
        // cells for placeholders.
        int shipped = ShippedDays, count = ((shipped + PerPage - 1) / PerPage * PerPage) + 1;
        int pages = (count + PerPage - 1) / PerPage, lastFirst = (pages - 1) * PerPage;
        Directory.CreateDirectory(dataFolder);
        // Names and pictures stop at 3, so records beyond the third reuse assets that exist. Only
        // the first two are unlocked, which the lock check below relies on.
        var records = Enumerable.Range(1, count).Select(i => new Level { Id = i, Name = "Level" + Math.Min(i, 3), KeySprites = "level_pic_" + Math.Min(i, 3), UnLock = i <= 2 });
        File.WriteAllText(Path.Combine(dataFolder, "Level.json"), RecordJson.Serialize(records));
        SkipTutorials();
        using var host = Start();
        var panel = GameFacade.Instance.LevelPanel!;
        var buttons = GameFacade.Instance.GetlevelGoList();
        Assert.Equal(Enumerable.Range(1, count).Select(i => $"Level{i}_Bt"), buttons.Select(b => b.SceneObject.Name));
        Assert.Equal(Enumerable.Range(1, count).Select(i => i.ToString(System.Globalization.CultureInfo.InvariantCulture)), buttons.Select(b => b.Transform.GetChild(1).SceneObject.GetComponent<Text>()!.Value));
        Assert.Equal("level_pic_2", buttons[1].mImage!.Sprite!.Name);
        Assert.Equal(Enumerable.Range(1, count).Select(i => i > 2), buttons.Select(b => b.lock_Img!.ActiveSelf));
        Assert.Equal(pages, panel.MaxPageNum);
        var grid = panel.ChangLevel_Grid!.GetComponent<LevelGrid>()!;
        Assert.Equal(PerPage, grid.PerPage);
        Assert.Equal(pages * PerPage - count, grid.Placeholders.Count);
        Assert.All(grid.Placeholders, soon => Assert.Equal(("Soon", true), (soon.Name, soon.ActiveSelf)));

        var player = InputScriptPlayer.Run(host, InputScript.Parse("tap @Start_Bt\nwait 0.3"));
        // Noted while page 1 is showing, because turning pages moves the buttons. These are the
        // reference cells for the last page.
        var day1OnPage1 = buttons[0].Transform.Position;
        var day2OnPage1 = buttons[1].Transform.Position;
        // One tap fewer than there are pages, since the select opens on page 1.
        player = InputScriptPlayer.Run(host, InputScript.Parse(string.Concat(Enumerable.Repeat("tap @RightPage_Bt\nwait 0.2\n", pages - 1))));
        Assert.Null(player.Error);
        Assert.Equal(pages, panel.CurrPageNum);
        Assert.False(panel.RightPage_Bt!.SceneObject.ActiveSelf);
        Assert.True(panel.LeftPage_Bt!.SceneObject.ActiveSelf);
        Assert.Equal(pages, panel.PagePointNode!.SceneObject.GetComponentsInChildren<Image>().Length);

        // The last day, first and only one on the last page, shows where day 1 showed on the first.
        Assert.Equal(day1OnPage1.X, buttons[lastFirst].Transform.Position.X, 1f);
        Assert.Equal(day1OnPage1.Y, buttons[lastFirst].Transform.Position.Y, 1f);

        // The days to come take the cells after it, to the end of its page.
        Assert.Equal(day2OnPage1.X, grid.Placeholders[0].Transform.Position.X, 1f);
        Assert.Equal(day2OnPage1.Y, grid.Placeholders[0].Transform.Position.Y, 1f);

        // Dragging the grid to the right goes back a page, and it snaps onto that page.
        player = InputScriptPlayer.Run(host, InputScript.Parse("drag 300 900 800 900 0.3\nwait 0.3"));
        Assert.Null(player.Error);
        Assert.Equal(pages - 1, panel.CurrPageNum);
        Assert.Equal(day1OnPage1.X, buttons[lastFirst - PerPage].Transform.Position.X, 1f);
    }

    /// <summary>An author's run of one day: straight into day 3 though it is locked, and the player's progress untouched.</summary>
    [Fact]
    public void Playing_one_day_directly_loads_it_unlocked_for_the_run_and_saves_no_progress()
    {
        // An ordinary run, started and closed only so that the game writes its own Level.json; its
        // bytes are the baseline for the comparison at the end.
        using (Start())
        {
        }

        var saved = File.ReadAllBytes(Path.Combine(dataFolder, "Level.json"));
        SkipTutorials();
        using var host = Start(new PlayOneLevel(3));
        host.Step(3);
        var facade = GameFacade.Instance;
        Assert.Equal("Level3", facade.LevelSystem.CurrLevel_Go?.Name);
        Assert.Equal("Level3", facade.GetCurrLevel().Name);
        Assert.Equal(["Top_Panel", "AD_Panel", "ItemInventoryTab_Panel"], StackNames()); // top first

        facade.SendMessage("ShowJieSuan_PanelInfo", "win-Level3-null");
        host.Step();
        // The pass exists in memory only: the file must stay identical byte for byte, and day 3 in
        // it must still be locked. PlayOneLevel takes the day's Id, 3, while the list index is 2.
        Assert.True(facade.LevelSystem.Levels[2].Pass, "the win shows as usual");
        Assert.Equal(saved, File.ReadAllBytes(Path.Combine(dataFolder, "Level.json")));
        Assert.False(RecordJson.ParseList<Level>(File.ReadAllText(Path.Combine(dataFolder, "Level.json")))![2].UnLock);
    }

    [Fact]
    public void Asking_for_a_day_that_does_not_exist_logs_it_and_stays_home()
    {
        // Opened before the start so that an error logged during start-up is caught as well. The
        // test holds only while the level list has no day 99.
        using var log = Log.Capture();
        using var host = Start(new PlayOneLevel(99));
        host.Step(3);
        Assert.Equal(["Home_Panel"], StackNames());
        Assert.Contains(log.Messages(LogLevel.Error), m => m.Contains("no day 99", StringComparison.Ordinal));
    }

    /// <summary>A level author's test scene: the game scene with test mode on and a level placed in it by hand.</summary>
    [Fact]
    public void Test_mode_plays_the_level_placed_in_the_scene()
    {
        using var host = new HeadlessHost(new GameHostOptions
        {
            StartScene = "Game",
            ResourcesRoot = RepositoryFolders.Resources,
            DataFolder = dataFolder,
            Settings = GameHostOptions.SettingsInDataFolder,
            AddOns = [new AndroidDesktopAddOn(toasts)],
        });
        // Start is not used here because it runs three more frames once the canvas exists. Test
        // mode and the placed level have to be in place before those frames, in which the game
        // takes the level over.
        host.RunUntil(() => SceneObject.Find("UICanvas") is not null, 120);
        var facade = SceneObject.Find("UICanvas")!.GetComponent<GameFacade>()!;
        facade.IsTest = true;
        var placed = EngineObject.Instantiate(Resources.Load<SceneObject>("Prefabs/Levels/Level2")!);
        host.Step(3);

        // The very object placed by hand becomes the current level, not a copy; the destruction
        // check at the end depends on this.
        Assert.Same(placed, facade.LevelSystem.CurrLevel_Go);
        Assert.Equal("Level2", facade.GetCurrLevel().Name);
        Assert.Equal(["ItemInventoryTab_Panel", "Top_Panel", "AD_Panel"], StackNames()); // top first
        Assert.True(facade.TopPanel!.RMove_Bt!.SceneObject.ActiveSelf, "day 2's layout is set up: its first screen has a way right");

        facade.SendMessage("ShowJieSuan_PanelInfo", "win-Level2-null");
        host.Step(2);
        Assert.True(placed.IsDestroyed, "the result removes the placed level like a loaded one");
    }

    /// <summary>
    /// Stands in for the engine's preloader and only notes resource paths, loading nothing. A set
    /// is enough, as the test asks whether a page was requested, not how often.
    /// </summary>
    private sealed class RecordingPreloader : IPagePreloader
    {
        public HashSet<string> Pages { get; } = [];

        public void Preload(Texture page) => Pages.Add(page.ResourcePath!);
    }
}
