/*
 * Tests the game's panels one by one in small scenes built by hand, without the shipped scene. A
 * test makes the objects and fields a panel needs, steps the fixture's host so that start-up code
 * runs, then enters the panel through UIManager or calls its methods and reads the objects back.
 * Many panels treat their first entry as a warm-up and behave differently from the second on, so
 * the order and number of pushes matter. Where a facade is needed, its canvas stays inactive until
 * the fields are filled.
 */
using System.Numerics;
using KnottyDays.Platform.Animation;
using KnottyDays.Platform.Core;
using KnottyDays.Platform.Devices;
using KnottyDays.Platform.Diagnostics;
using KnottyDays.Platform.Flowcharts;
using KnottyDays.Platform.Storage;
using KnottyDays.Platform.UI;
namespace KnottyDays.Game.Tests.ui;

/// <summary>The panels' own behaviour: paging, once-only tutorials, tall-display layout, labels, the result's card, the volume slider.</summary>
public sealed class PanelTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so each gets its own fixture,
    /// and Dispose ends it afterwards.
    /// </summary>
    private readonly GameFixture fx = new();

    public PanelTests()
    {
        // The panel list is empty, so the panels pushed in these tests are the scene objects that
        // the tests create under the panels' names.
        fx.WriteResource("Jsons/UIPanelType.json", """{"infoList":[]}""");
    }

    public void Dispose()
    {
        fx.Dispose();
    }

    /// <summary>
    /// The object's name must equal the UIPanelType value, because that is how a later PushPanel
    /// reaches it. The CanvasGroup is added first so that it is already there when the panel
    /// component arrives.
    /// </summary>
    private static T Panel<T>(string name)
        where T : BasePanel, new()
    {
        var o = new SceneObject(name);
        o.AddComponent<CanvasGroup>();
        return o.AddComponent<T>();
    }

    private static Button NamedButton(string name) => new SceneObject(name).AddComponent<Button>();

    /// <summary>
    /// Builds a level panel with the given number of pages. The grid starts at X 100 and a page is
    /// 1000 wide with a gap of 20, so page n rests at 100 - (n - 1) * 1020.
    /// </summary>
    private (Level_Panel Panel, Image[] Dots) LevelPanel(int pages)
    {
        var panel = Panel<Level_Panel>("Level_Panel");
        panel.ChangLevel_Grid = new SceneObject("Grid");
        panel.ChangLevel_Grid.Transform.LocalPosition = new Vector3(100f, 0f, 0f);
        panel.MaxPageNum = pages;
        panel.JianGe = 20f;
        panel.PageWidth = 1000f;
        panel.LeftPage_Bt = NamedButton("Left");
        panel.RightPage_Bt = NamedButton("Right");
        // The panel opens on its first page, where there is nothing to the left.
        panel.LeftPage_Bt.SceneObject.SetActive(false);
        panel.LeftPage_Bt.SceneObject.AddComponent<Image>();
        panel.RightPage_Bt.SceneObject.AddComponent<Image>();
        var node = new SceneObject("Dots");
        // The first dot is the node itself and the others are its children, so three pages give
        // the node, Dot1 and Dot2.
        var dots = new List<Image> { node.AddComponent<Image>() };
        for (var i = 1; i < pages; i++)
        {
            var dot = new SceneObject("Dot" + i);
            dot.Transform.SetParent(node.Transform);
            dots.Add(dot.AddComponent<Image>());
        }

        panel.PagePointNode = node.Transform;
        // Steps after all fields are set, so that the panel's start-up finds the complete wiring.
        fx.Host.Step();
        return (panel, [.. dots]);
    }

    [Fact]
    public void Page_buttons_walk_the_pages_and_hide_at_the_ends_with_the_dots_and_the_grid_following()
    {
        var (panel, dots) = LevelPanel(3);
        var grid = panel.ChangLevel_Grid!.Transform;
        var left = panel.LeftPage_Bt!.SceneObject;
        var right = panel.RightPage_Bt!.SceneObject;

        // The rows form one walk, each starting where the last ended, so their order cannot be
        // changed. Page 3 puts the grid at 100 - 2040 = -1940, and the way back ends at exactly
        // 100.
        var steps = new (Action Click, int Page, bool Left, bool Right, float X)[]
        {
            (panel.OnClickRightPageBtn, 2, true, true, 100f - 1020f),
            (panel.OnClickRightPageBtn, 3, true, false, 100f - 2040f),
            (panel.OnClickLeftPageBtn, 2, true, true, 100f - 1020f),
            (panel.OnClickLeftPageBtn, 1, false, true, 100f),
        };
        foreach (var (click, page, leftShown, rightShown, x) in steps)
        {
            click();
            fx.Host.Step();
            Assert.Equal(page, panel.CurrPageNum);
            Assert.Equal((leftShown, rightShown), (left.ActiveSelf, right.ActiveSelf));
            Assert.Equal(x, grid.LocalPosition.X, 3);
            // Compares local scales. The first dot is the parent of the others, so its own
            // enlargement on page 1 would show in their world scale.
            Assert.Equal(Enumerable.Range(1, 3).Select(i => i == page ? 1.5f : 1f), dots.Select(d => d.Transform.LocalScale.X));
            Assert.True(panel.LeftPage_Bt!.Image!.RaycastTarget && panel.RightPage_Bt!.Image!.RaycastTarget, "page buttons usable again after the move");
        }
    }

    [Fact]
    public void A_drag_past_the_first_or_last_page_snaps_back_and_changes_nothing()
    {
        var (panel, _) = LevelPanel(2);
        var grid = panel.ChangLevel_Grid!.Transform;

        grid.LocalPosition = new Vector3(300f, 0f, 0f); // dragged right on page 1
        // The argument is the grid's X when the drag began. The panel compares it with the present
        // X to find the direction: 300 is right of 100, but page 1 has no page before it, so the
        // grid returns to 100.
        panel.UpdateChangCard_GridByScrollRect(100f);
        Assert.Equal((1, 100f, false, true), (panel.CurrPageNum, grid.LocalPosition.X, panel.LeftPage_Bt!.SceneObject.ActiveSelf, panel.RightPage_Bt!.SceneObject.ActiveSelf));

        grid.LocalPosition = new Vector3(-200f, 0f, 0f); // dragged left: next page
        // -200 is left of 100, so the page turns and the grid goes to the second page's place, 100
        // - 1020 = -920, and not to where the finger left it.
        panel.UpdateChangCard_GridByScrollRect(100f);
        Assert.Equal((2, -920f), (panel.CurrPageNum, grid.LocalPosition.X));

        grid.LocalPosition = new Vector3(-1500f, 0f, 0f); // dragged left on the last page
        // The drag now starts from page 2's rest position; with no third page the grid goes back
        // to it.
        panel.UpdateChangCard_GridByScrollRect(-920f);
        Assert.Equal((2, -920f), (panel.CurrPageNum, grid.LocalPosition.X));
    }

    /// <summary>
    /// Each array holds one expectation per entry. With nothing stored, the first entry is the
    /// warm-up, the second shows the tutorial and the later ones do not; with 1 stored it stays
    /// away from the start.
    /// </summary>
    [Theory]
    [InlineData(0, new[] { false, true, false, false })]
    [InlineData(1, new[] { false, false, false, false })]
    public void The_level_select_tutorial_comes_only_at_the_first_entry_after_the_warm_up(int stored, bool[] shownAtEntry)
    {
        SettingsStore.Current.SetInt(TagTool.Prefs_FirstEnterLevel2, stored);
        var (panel, _) = LevelPanel(1);
        var tutorial = Panel<XinShouJiaoCheng_Panel2>("XinShouJiaoCheng_Panel2");
        fx.Host.Step();
        var ui = UIManager.Instance;
        foreach (var expected in shownAtEntry)
        {
            ui.PushPanel(UIPanelType.Level_Panel);
            // The first element of the stack is the top panel, so this asks whether the tutorial
            // was pushed over the level panel.
            Assert.Equal(expected, ui.Stack.First() == tutorial);
            // Emptying the stack makes the next push a fresh entry.
            ui.PopAllPanel();
        }

        // Holds for both cases: showing the tutorial stores the 1, and a stored 1 is left as it
        // is.
        Assert.Equal(1, SettingsStore.Current.GetInt(TagTool.Prefs_FirstEnterLevel2));
        Assert.False(panel.ChangLevel_Grid!.ActiveSelf);
    }

    [Fact]
    public void Tutorials_warm_up_silently_replay_from_the_start_and_hold_the_scene_blocker_while_shown()
    {
        var zz = new SceneObject("ZZ");
        var canvas = new SceneObject("UICanvas");
        // The canvas is inactive while the facade is added, so ZZ is assigned before the facade
        // wakes.
        canvas.SetActive(false);
        var facade = canvas.AddComponent<GameFacade>();
        facade.ZZ = zz;
        canvas.SetActive(true); // the facade's own start-up is not run: no frame is stepped before the checks
        var tutorial = Panel<XinShouJiaoCheng_Panel>("XinShouJiaoCheng_Panel");
        var show = new SceneObject("Show");
        show.Transform.SetParent(tutorial.Transform);
        var animator = show.AddComponent<Animator>();
        var ui = UIManager.Instance;

        ui.PushPanel(UIPanelType.XinShouJiaoCheng_Panel);
        // Even the silent warm-up switches the blocker on, and the pop switches it off again; just
        // the animation is left out, so no state is playing.
        Assert.True(zz.ActiveSelf);
        Assert.Null(animator.GetCurrentStateName());
        ui.PopPanel();
        Assert.False(zz.ActiveSelf);
        Assert.False(animator.Enabled);

        // The capture has to begin before the push, because the logged message is the evidence
        // that the animation was asked for.
        using var cap = Log.Capture();
        // Calls the panel itself and not UIManager, so this entry is tested without the stack.
        tutorial.PushPanel(); // the second push plays the animation (no clip in this fixture: the engine reports the missing state)
        Assert.True(animator.Enabled);
        Assert.True(zz.ActiveSelf);
        Assert.Contains(cap.Entries, e => e.Message.Contains("xinShouJiaoCheng", StringComparison.Ordinal));
    }

    /// <summary>
    /// 2400 / 1080 is about 2.22 and counts as very tall; 1920 / 1080 is about 1.78 and does not.
    /// </summary>
    [Theory]
    [InlineData(1080, 2400, -25f)]
    [InlineData(1080, 1920, 0f)]
    public void Top_bar_sits_lower_on_very_tall_displays_after_the_warm_up(int w, int h, float y)
    {
        fx.Host.SetDisplay(w, h);
        var o = new SceneObject("Top_Panel");
        var rect = o.AddComponent<RectTransform>();
        // An odd starting position makes both outcomes visible: the warm-up must leave it alone,
        // and the second entry must replace it even where the result is zero.
        rect.AnchoredPosition = new Vector2(7f, 7f);
        o.AddComponent<CanvasGroup>();
        var top = o.AddComponent<Top_Panel>();
        fx.Host.Step();
        top.OnEnter(); // warm-up: untouched
        Assert.Equal(new Vector2(7f, 7f), rect.AnchoredPosition);
        top.OnEnter();
        Assert.Equal(new Vector2(0f, y), rect.AnchoredPosition);
        Assert.Equal(new Vector2(0.5f, 1f), rect.AnchorMin);
    }

    /// <summary>
    /// Both Chinese scripts share one form of the label; Japanese gets the same text as English.
    /// </summary>
    [Theory]
    [InlineData("zh-Hans", "第 12 天")]
    [InlineData("zh-Hant", "第 12 天")]
    [InlineData("ja", "12 DAY")]
    [InlineData("en", "12 DAY")]
    public void Day_label_follows_the_device_language_and_replaces_the_clock(string lang, string label)
    {
        Device.SetLanguage(lang);
        var top = Panel<Top_Panel>("Top_Panel");
        top.LevelNum_Text = new SceneObject("Label").AddComponent<Text>();
        top.Zhong_Img = new SceneObject("Clock").AddComponent<Image>();
        top.Zhen_Img = new SceneObject("Hand").AddComponent<Image>();
        // The hand starts turned by 90 degrees, so the last check proves that showing the day
        // label also sets it back to zero.
        top.Zhen_Img.Transform.LocalEulerAngles = new Vector3(0f, 0f, 90f);
        top.ShowZhong_Img();
        Assert.Equal((true, false), (top.Zhong_Img.SceneObject.ActiveSelf, top.LevelNum_Text.SceneObject.ActiveSelf));
        top.ShowLevelNum_Text("12");
        Assert.Equal(label, top.LevelNum_Text.Value);
        Assert.Equal((false, true), (top.Zhong_Img.SceneObject.ActiveSelf, top.LevelNum_Text.SceneObject.ActiveSelf));
        Assert.Equal(0f, top.Zhen_Img.Transform.LocalEulerAngles.Z, 3);
    }

    /// <summary>
    /// The ratio must be greater than two: 2340 / 1080 is about 2.17 and moves the button, while
    /// 2000 / 1000 is exactly 2 and does not.
    /// </summary>
    [Theory]
    [InlineData(1080, 2340, true)]
    [InlineData(1080, 1920, false)]
    [InlineData(1000, 2000, false)]
    public void Level20Mgr_moves_its_button_only_above_a_ratio_of_two(int w, int h, bool moved)
    {
        fx.Host.SetDisplay(w, h);
        var button = new SceneObject("Top").AddComponent<RectTransform>();
        button.AnchoredPosition = new Vector2(5f, 5f);
        // The button is assigned before the next frame, where the component's start-up reads it.
        new SceneObject("Level").AddComponent<Level20Mgr>().sw24_anniu_Top = button;
        fx.Host.Step();
        Assert.Equal(moved ? new Vector2(0f, -65f) : new Vector2(5f, 5f), button.AnchoredPosition);
    }

    /// <summary>
    /// Rows of preset, expected minimum and expected maximum. The last two expect the anchors that
    /// the test set beforehand, because BottomStretch and the undefined value 17 leave them
    /// unchanged.
    /// </summary>
    public static TheoryData<AnchorPresets, Vector2, Vector2> Anchors() => new()
    {
        { AnchorPresets.TopLeft, new(0f, 1f), new(0f, 1f) },
        { AnchorPresets.BottonCenter, new(0.5f, 0f), new(0.5f, 0f) },
        { AnchorPresets.BottomRight, new(1f, 0f), new(1f, 0f) },
        { AnchorPresets.VertStretchCenter, new(0.5f, 0f), new(0.5f, 1f) },
        { AnchorPresets.HorStretchTop, new(0f, 1f), new(1f, 1f) },
        { AnchorPresets.StretchAll, new(0f, 0f), new(1f, 1f) },
        { AnchorPresets.BottomStretch, new(0.2f, 0.3f), new(0.4f, 0.5f) },
        { (AnchorPresets)17, new(0.2f, 0.3f), new(0.4f, 0.5f) },
    };

    [Theory]
    [MemberData(nameof(Anchors))]
    public void SetAnchor_always_moves_and_sets_the_preset_anchors_except_stretch_bottom_and_unknown(AnchorPresets preset, Vector2 min, Vector2 max)
    {
        var rect = new SceneObject("R").AddComponent<RectTransform>();
        // These anchors match none of the presets' results, so an untouched rectangle can be told
        // from one that was set.
        rect.AnchorMin = new Vector2(0.2f, 0.3f);
        rect.AnchorMax = new Vector2(0.4f, 0.5f);
        // The offsets 3 and -4 become the anchored position in every case, including those where
        // the anchors stay.
        RectTransform_AnchorPresets.SetAnchor(rect, preset, 3, -4);
        Assert.Equal((new Vector2(3f, -4f), min, max), (rect.AnchoredPosition, rect.AnchorMin, rect.AnchorMax));
    }

    [Theory]
    [InlineData(PivotPresets.BottomCenter, 0.5f, 0f)]
    [InlineData(PivotPresets.TopRight, 1f, 1f)]
    [InlineData((PivotPresets)9, 0.3f, 0.3f)]
    public void SetPivot_sets_the_preset_pivot_and_ignores_unknown_values(PivotPresets preset, float x, float y)
    {
        var rect = new SceneObject("R").AddComponent<RectTransform>();
        // A pivot that neither preset produces, so the unknown value 9 can be seen to change
        // nothing.
        rect.Pivot = new Vector2(0.3f, 0.3f);
        RectTransform_AnchorPresets.SetPivot(rect, preset);
        Assert.Equal(new Vector2(x, y), rect.Pivot);
    }

    /// <summary>
    /// Each name serves as component type in the prefab, as prefab file name, as object name and as
    /// UIPanelType value, so the four must agree for a panel to be listed here.
    /// </summary>
    public static TheoryData<string> PanelClasses() =>
    [
        nameof(Level_Panel), nameof(Achievement_Panel), nameof(ItemInventoryTab_Panel), nameof(TiShi_Mall_Panel), nameof(CaiDan_Panel),
        nameof(Top_Panel), nameof(JieSuan_Panel), nameof(GetItem_Panel), nameof(XinShouJiaoCheng_Panel), nameof(XinShouJiaoCheng_Panel2), nameof(Home_Panel),
    ];

    [Theory]
    [MemberData(nameof(PanelClasses))]
    public void Every_panel_shows_its_canvas_group_on_entry_and_hides_it_on_exit_including_a_group_set_in_the_scene(string panelClass)
    {
        // The panel's group sits on a child and is named in the file; the panel's own object has one too, which must not be used.
        fx.WriteResource($"Prefabs/{panelClass}.prefab.yaml", $$"""
            format: 1
            root:
              name: {{panelClass}}
              components:
                - { type: CanvasGroup, alpha: 0.5 }
                - { type: {{panelClass}}, canvasGroup: { ref: {{panelClass}}/Look, component: CanvasGroup } }
              children:
                - name: Look
                  components:
                    - { type: CanvasGroup, alpha: 0.5, blocksRaycasts: false }
            """);
        var template = Resources.Load<SceneObject>("Prefabs/" + panelClass);
        Assert.NotNull(template);
        var panelObject = EngineObject.Instantiate(template);
        // The copy must carry the panel's plain name for UIManager to find it.
        panelObject.Name = panelClass;
        // The decoy group. It starts at 0.5, and still having that value at the end proves that
        // the panel worked on the referenced child instead.
        var own = panelObject.GetComponent<CanvasGroup>()!;
        var look = panelObject.Transform.GetChild(0).SceneObject.GetComponent<CanvasGroup>()!;
        fx.Host.Step();
        var ui = UIManager.Instance;
        var type = Enum.Parse<UIPanelType>(panelClass);

        ui.PushPanel(type); // the warm-up entry
        // The child began at 0.5 with raycasts off, so both values must have been written by the
        // entry, even though it is the warm-up.
        Assert.Equal((1f, true), (look.Alpha, look.BlocksRaycasts));
        ui.PopAllPanel();
        Assert.Equal((0f, false), (look.Alpha, look.BlocksRaycasts));
        ui.PushPanel(type);
        Assert.Equal((1f, true), (look.Alpha, look.BlocksRaycasts));
        Assert.Equal(0.5f, own.Alpha);
    }

    [Fact]
    public void Result_announces_a_new_card_once_after_the_warm_up_and_tracks_the_hint_flag()
    {
        var tips = new SceneObject("Tips").AddComponent<TipMgr>();
        var panel = Panel<JieSuan_Panel>("JieSuan_Panel");
        var card = new SceneObject("New_Card");
        // A scale of zero is how the card is hidden; the checks below read X to see whether it has
        // appeared.
        card.Transform.LocalScale = Vector3.Zero;
        var card1 = new SceneObject("New_Card1");
        card1.Transform.SetParent(card.Transform);
        var picture = new SceneObject("Picture").AddComponent<Image>();
        picture.Transform.SetParent(card1.Transform);
        panel.New_Card = card.Transform;
        panel.New_Card1 = card1.Transform;
        fx.Host.Step();
        var ui = UIManager.Instance;

        // The data may be null here, because the test needs just the mark that a new card is
        // waiting.
        panel.UpdateNewCardData(null!);
        ui.PushPanel(UIPanelType.JieSuan_Panel); // warm-up
        fx.Host.RunFor(0.5);
        // The warm-up shows no card although one was announced, and leaves the hint flag off.
        Assert.Equal((0f, false), (card.Transform.LocalScale.X, tips.IsJieSuan));
        ui.PopPanel();
        // Leaving the panel clears the mark even after the warm-up, so the next entry starts
        // without a card.
        Assert.False(panel.HasNewCard);

        ui.PushPanel(UIPanelType.JieSuan_Panel); // no card: stays hidden
        fx.Host.RunFor(0.5);
        // The flag goes up on a real entry whether or not there is a card.
        Assert.Equal((0f, true), (card.Transform.LocalScale.X, tips.IsJieSuan));
        ui.PopPanel();

        // The card has to be announced again, since the earlier mark was dropped by the first pop.
        panel.UpdateNewCardData(null!);
        ui.PushPanel(UIPanelType.JieSuan_Panel);
        fx.Host.RunFor(0.3);
        // Within 0.3 seconds the card must have grown to its full size.
        Assert.Equal(1f, card.Transform.LocalScale.X, 3);
        ui.PopPanel();
        // Leaving resets all three together, which is why the same card is not announced a second
        // time.
        Assert.Equal((0f, false, false), (card.Transform.LocalScale.X, panel.HasNewCard, tips.IsJieSuan));
    }

    [Fact]
    public void Volume_slider_sets_effect_and_music_volume_and_starts_the_changed_block_only_when_dragged()
    {
        var canvas = new SceneObject("UICanvas");
        // Kept inactive until DataFlowchart is set, so that the facade does not wake without it.
        canvas.SetActive(false);
        var facade = canvas.AddComponent<GameFacade>();
        var data = new SceneObject("Data").AddComponent<Flowchart>();
        data.AddVariable<FloatVariable, float>("Volume", 1f);
        data.AddVariable<FloatVariable, float>("BGVolume", 0.25f);
        // The block adds 1 to this variable on each run, which turns the number of starts into
        // something the test can read.
        var calls = data.AddVariable<IntegerVariable, int>("calls", 0);
        var block = data.AddBlock("Volume_Changed");
        var add = block.AddCommand<SetVariable>();
        add.variable = calls;
        add.setOperator = SetOperator.Add;
        add.value = AnyData.From(1);
        facade.DataFlowchart = data;
        canvas.SetActive(true);
        var menu = Panel<CaiDan_Panel>("CaiDan_Panel");
        menu.VolumeSlider = new SceneObject("Slider").AddComponent<Slider>();
        menu.VolumeSlider.Value = 0.8f;

        // With false the slider's 0.8 must not be taken over: both volumes keep their values and
        // the block does not run.
        menu.OnVolumeChanged(false);
        Assert.Equal((1f, 0.25f, 0), (data.GetFloatVariable("Volume"), data.GetFloatVariable("BGVolume"), calls.value));
        menu.OnVolumeChanged(true);
        // A second call with the same value still starts the block, so the count reaches 2.
        menu.OnVolumeChanged(true);
        Assert.Equal(0.8f, data.GetFloatVariable("Volume"), 4);
        // Music follows at a quarter of the slider: 0.8 * 0.25 = 0.2.
        Assert.Equal(0.2f, data.GetFloatVariable("BGVolume"), 4);
        Assert.Equal(2, calls.value);
    }

    [Theory]
    [InlineData("zh-Hant", "zjm_start_zh1", "zjm_start_zh2")]
    [InlineData("ja", "zjm_start_en1", "zjm_start_en2")]
    public void Start_button_pictures_follow_the_device_language(string lang, string highlighted, string pressed)
    {
        // Writes an atlas of four one-pixel sprites. The test compares names, so the rectangles
        // may all be the same and any picture can serve as the page.
        fx.WriteResource("Atlas/MainAtlas.atlas.json", """{"version":1,"page":"MainAtlas.png","width":4,"height":4,"pixelsPerUnit":100,"sprites":[""" +
            string.Join(",", new[] { "zjm_start_zh1", "zjm_start_zh2", "zjm_start_en1", "zjm_start_en2" }.Select(n => $$"""{"name":"{{n}}","rect":[0,0,1,1]}""")) + "]}");
        File.Copy(Path.Combine(RepositoryFolders.Resources, "Atlas", "SetAtlas.png"), Path.Combine(fx.ResourceFolder, "Atlas", "MainAtlas.png"));
        Device.SetLanguage(lang);
        var home = Panel<Home_Panel>("Home_Panel");
        home.Start_Bt = NamedButton("Start_Bt");
        // The method is reached by its name as a message, so renaming it in the panel breaks this
        // call without a compile error.
        home.SceneObject.SendMessage("OnStart_BtChange");
        Assert.Equal(SelectionTransition.SpriteSwap, home.Start_Bt.Transition);
        // The disabled state shares the pressed picture, and Japanese uses the English pair.
        Assert.Equal((highlighted, pressed, pressed), (home.Start_Bt.SpriteState.HighlightedSprite?.Name, home.Start_Bt.SpriteState.PressedSprite?.Name, home.Start_Bt.SpriteState.DisabledSprite?.Name));
    }

    /// <summary>
    /// This panel works the other way round from the others: entering it after the warm-up hides
    /// the group and stops it from taking touches.
    /// </summary>
    [Fact]
    public void Ad_area_keeps_its_scene_look_at_the_warm_up_and_is_hidden_afterwards()
    {
        var ad = Panel<AD_Panel>("AD_Panel");
        var group = ad.GetComponent<CanvasGroup>()!;
        group.Alpha = 0.5f;
        ad.OnEnter();
        Assert.Equal(0.5f, group.Alpha);
        ad.OnEnter();
        Assert.Equal((0f, false), (group.Alpha, group.BlocksRaycasts));
    }

    [Fact]
    public void A_safe_area_as_large_as_the_display_leaves_no_offsets_and_a_notch_insets_the_top()
    {
        var rect = new SceneObject("Safe").AddComponent<RectTransform>();
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.One;
        rect.SceneObject.AddComponent<OVLayoutSafeArea>();
        fx.Host.Step();
        Assert.Equal((Vector2.Zero, Vector2.Zero), (rect.OffsetMin, rect.OffsetMax));

        // The safe area covers 2260 of 2340 pixels from the bottom, so 80 are lost at the top and
        // the upper offset becomes -80 while the lower stays zero.
        fx.Host.SetDisplay(1080, 2340, new Rect(0f, 0f, 1080f, 2260f));
        var notched = new SceneObject("Notched").AddComponent<RectTransform>();
        notched.AnchorMin = Vector2.Zero;
        notched.AnchorMax = Vector2.One;
        notched.SceneObject.AddComponent<OVLayoutSafeArea>();
        fx.Host.Step();
        Assert.Equal((Vector2.Zero, new Vector2(0f, -80f)), (notched.OffsetMin, notched.OffsetMax));
    }

    /// <summary>
    /// The level's object would carry the level's name, so finding no "Level2" in the scene shows
    /// that nothing was loaded.
    /// </summary>
    [Fact]
    public void Tapping_a_locked_level_does_nothing()
    {
        var button = new SceneObject("Level2_Bt");
        button.AddComponent<Button>();
        var levelEvent = button.AddComponent<LevelEvent>();
        levelEvent.level = new Level { Id = 2, Name = "Level2", UnLock = false };
        fx.Host.Step();
        levelEvent.OnClickLevelBt(); // no facade in this scene: an attempt to load would fail loudly
        Assert.Null(SceneObject.Find("Level2"));
    }
}
