/*
 * Runs the game scene from start-up to the result of each level. OnCreate registers the instance;
 * OnStart prepares settings, panels and the level system, in that order, because later steps use
 * the earlier ones. LoadLevel then swaps the panels and the level object, ShowJieSuan_PanelInfo
 * ends a level and records a win, and LoadNextLevel or ResetCurrLevel leads back to LoadLevel. The
 * level system holds the current level record, which outlives the level object in the scene. ZZ
 * and UiZZ are switched together to block or free the room between these stages.
 */
using System.Collections;
using System.Globalization;
using KnottyDays.Platform.Audio;
using KnottyDays.Platform.Core;
using KnottyDays.Platform.Diagnostics;
using KnottyDays.Platform.Flowcharts;
using KnottyDays.Platform.Inputs;
using KnottyDays.Platform.Rendering;
using KnottyDays.Platform.Storage;
namespace KnottyDays.Game;

/// <summary>
/// The central controller of the game scene, on the canvas object "UICanvas". It starts the game
/// (settings defaults, the data flowchart, the panels, the level list), loads levels and places the
/// camera over their screens, shows their outcome, and serves level scripts, which call its
/// operations by name with one text argument.
/// </summary>
public sealed class GameFacade : Behaviour
{
    private const string DataVolumeKey = "Volume";

    /// <summary>
    /// Holds the last outcome. ShowJieSuan_PanelInfo changes it only for "win" or "lose"; other
    /// text leaves the earlier value in force.
    /// </summary>
    public bool isLose;
    /// <summary>
    /// True until the first accepted load outside test mode. That load may show the tutorial; later
    /// ones show an interstitial ad instead.
    /// </summary>
    public bool firstLoadLevel = true;
    /// <summary>
    /// Bound to the data flowchart in InitDataFlow, which runs before a level is placed with it.
    /// </summary>
    private readonly LevelCamera mLevelCamera = new();
    public int lastLevelId;
    public bool IsTest;
    public Flowchart? DataFlowchart;
    /// <summary>
    /// While this object is active the room counts as blocked; TeachingHand reads it to decide
    /// whether the day is in play.
    /// </summary>
    public SceneObject? ZZ;
    public SceneObject? UiZZ;
    public ClickAnim? ClickAni;
    public AudioSource? BgAC;
    public SceneObject? TX;
    /// <summary>
    /// Not set until OnStart has warmed up the panels, so members that go through it must not be
    /// called earlier.
    /// </summary>
    private LevelSystem mLevelSystem = null!;

    /// <summary>
    /// The null-forgiving mark changes nothing at run time: with no instance registered and no
    /// "UICanvas" carrying this component, the result can be null.
    /// </summary>
    public static GameFacade Instance => SceneSingleton<GameFacade>.GetOrFind(static () => SceneObject.Find("UICanvas")?.GetComponent<GameFacade>())!;

    public AD_Panel? AdPanel { get; private set; }

    public JieSuan_Panel? jieSuanPanel { get; private set; }

    public Top_Panel? TopPanel { get; private set; }

    public Level_Panel? LevelPanel { get; private set; }

    public GetItem_Panel? GetItemPanel { get; private set; }

    public ItemInventoryTab_Panel? ItemInventoryTabPanel { get; private set; }

    public Achievement_Panel? AchievementPanel { get; private set; }

    /// <summary>
    /// Created in OnStart, but its Init runs about 0.2 s later through InitAchievementsLater.
    /// </summary>
    public AchievementSystem MAchievementSystem { get; private set; } = null!;

    /// <summary>The level list and progress (for panels and tests).</summary>
    public LevelSystem LevelSystem => mLevelSystem;

    protected override void OnCreate()
    {
        // Enter and Space answer the panel on top when it asks something (a tutorial).
        KnottyDays.Platform.Java.DefaultButtons.Of(Engine.Current).Panels = static () => UIManager.Instance.Stack.FirstOrDefault() as IDialogPanel;
        // Registering here lets Instance answer without the search by name.
        SceneSingleton<GameFacade>.Set(this);
        GameTime.TargetFrameRate = 60;
    }

    protected override void OnStart()
    {
        Input.MultiTouchEnabled = false;
        InitDataFlow();
        InitPrefsData();

        var ui = UIManager.Instance;
        foreach (var type in WarmUpOrder)
        {
            // Each panel is opened and closed once, so that the FindPanel calls below can pick up
            // panels that have already been through the stack.
            ui.PushPanel(type);
            ui.PopPanel();
        }

        ui.PushPanel(UIPanelType.Home_Panel);

        // The casts give null when a panel is missing or has another type, which is why users of
        // these properties go through null checks.
        TopPanel = ui.FindPanel(UIPanelType.Top_Panel) as Top_Panel;
        jieSuanPanel = ui.FindPanel(UIPanelType.JieSuan_Panel) as JieSuan_Panel;
        LevelPanel = ui.FindPanel(UIPanelType.Level_Panel) as Level_Panel;
        GetItemPanel = ui.FindPanel(UIPanelType.GetItem_Panel) as GetItem_Panel;
        ItemInventoryTabPanel = ui.FindPanel(UIPanelType.ItemInventoryTab_Panel) as ItemInventoryTab_Panel;
        AchievementPanel = ui.FindPanel(UIPanelType.Achievement_Panel) as Achievement_Panel;
        AdPanel = ui.FindPanel(UIPanelType.AD_Panel) as AD_Panel;

        // Must precede the test-mode set-up, CheckPassedCount and the single-day run, which all
        // read the level list.
        mLevelSystem = new LevelSystem();
        mLevelSystem.Init();
        MAchievementSystem = new AchievementSystem();
        StartCoroutine(InitAchievementsLater());

        if (IsTest)
        {
            DataFlowchart?.SetBooleanVariable("IsTest", true);
            TestModeInit();
            ui.PopPanel();
            ui.PushPanel(UIPanelType.AD_Panel);
            ui.PushPanel(UIPanelType.Top_Panel);
            ui.PushPanel(UIPanelType.ItemInventoryTab_Panel);
        }
        else
        {
            DataFlowchart?.SetBooleanVariable("IsTest", false);
        }

        CheckPassedCount();
        if (PlayOneLevel.Current is { } oneLevel)
        {
            StartCoroutine(PlayOnlyWhenStarted(oneLevel.LevelId));
        }
    }

    /// <summary>The day loads at the next frame, once every component of the scene (inventory bar, hints) has started.</summary>
    private IEnumerator PlayOnlyWhenStarted(int levelId)
    {
        yield return null;
        PlayOnly(levelId);
    }

    /// <summary>
    /// An author's run of one day (<see cref="PlayOneLevel"/>): the day is unlocked in memory (nothing
    /// is saved in such a run) and loaded as its level button would load it.
    /// </summary>
    private void PlayOnly(int levelId)
    {
        // The lookup takes the day number less one: day 3 is found with 2. An unknown day is
        // logged and the home panel stays.
        if (mLevelSystem.FindLevelById(levelId - 1) is not { } level)
        {
            Log.Error($"There is no day {levelId} to play: the level list has {mLevelSystem.Levels.Count} day(s).");
            return;
        }

        Log.Info($"Playing day {levelId} ({level.Name}) only: it is unlocked for this run and no progress is saved.");
        // LoadLevel turns away locked levels, so the flag has to be set before the call.
        level.UnLock = true;
        // The button list is checked separately from the level records, since it may be shorter.
        if (levelId - 1 < mLevelSystem.LevelGOList.Count)
        {
            mLevelSystem.LevelGOList[levelId - 1].ShowLocked(false, null);
        }

        LoadLevel(level);
    }

    protected override void OnUpdate() => ClickAni?.UpdateClickAni();

    /// <summary>The panels warmed up at start-up, in order (every one but the home panel).</summary>
    internal static readonly UIPanelType[] WarmUpOrder =
    [
        UIPanelType.Level_Panel,
        UIPanelType.Achievement_Panel,
        UIPanelType.ItemInventoryTab_Panel,
        UIPanelType.TiShi_Mall_Panel,
        UIPanelType.CaiDan_Panel,
        UIPanelType.AD_Panel,
        UIPanelType.Top_Panel,
        UIPanelType.JieSuan_Panel,
        UIPanelType.GetItem_Panel,
        UIPanelType.XinShouJiaoCheng_Panel,
        UIPanelType.XinShouJiaoCheng_Panel2,
    ];

    public void InitDataFlow()
    {
        var settings = SettingsStore.Current;
        // Only a missing value gets the default, so a volume the player has saved survives the
        // start.
        if (!settings.HasKey("_Volume"))
        {
            settings.SetFloat("_Volume", 1f);
        }

        DataFlowchart?.SetBooleanVariable("IsTest", IsTest);
        mLevelCamera.Bind(DataFlowchart);
    }

    public void InitPrefsData()
    {
        // Damaged settings replay the tutorials; the player hears why, with the progress files' notice.
        if (SettingsStore.Current.TakeDamageNotice(out var restored))
        {
            ProgressNotices.Report(SettingsStore.DefaultFileName, restored ? ProgressRecovery.Restored : ProgressRecovery.StartedOver);
        }

        var settings = SettingsStore.Current;
        // Missing keys get their starting value and existing ones are kept. Prefs_FirstEnterLevel
        // at 0 is what later makes LoadLevel show the tutorial.
        foreach (var (key, value) in (ReadOnlySpan<(string, int)>)[(TagTool.Prefs_FirstEnterLevel, 0), (TagTool.FirstPlayOpeningAni, 1), (TagTool.Prefs_FirstEnterLevel2, 0), (TagTool.FirstPlayOpeningAni2, 1)])
        {
            if (!settings.HasKey(key))
            {
                settings.SetInt(key, value);
            }
        }

        settings.Save();
    }

    private IEnumerator InitAchievementsLater()
    {
        yield return new WaitForSeconds(0.2f);
        MAchievementSystem.Init();
    }

    /// <summary>
    /// Adopts the level object already in the scene, matches it to a level record by name, and sets
    /// up camera and top bar from that record. With no object or no matching record the set-up is
    /// skipped, but the hints are still reset.
    /// </summary>
    private void TestModeInit()
    {
        HideZzScence();

        // Test mode plays the level placed in the scene: it has no level object from a level button yet.
        var go = mLevelSystem.CurrLevel_Go ?? mLevelSystem.AdoptPlacedLevelGo();
        if (go is null)
        {
            Log.Warning("Test mode: no level object in the scene (a root object named like a level record, e.g. \"Level1\"); nothing to play.");
        }

        var found = go is not null ? mLevelSystem.FindLevelbyName(go.Name) : null;
        // The current level is replaced only when the system already has current level info and
        // the object's name matched a record.
        if (mLevelSystem.FindCurrLevelInfo() is not null && found is not null)
        {
            mLevelSystem.CurrLevel = found;
        }

        TopPanel?.LMove_Bt?.SceneObject.SetActive(false);
        if (found is not null)
        {
            SetLevelInitData(found);
        }

        StartCoroutine(TestModeHintReset());
    }

    private IEnumerator TestModeHintReset()
    {
        yield return new WaitForSeconds(0.35f);
        TipMgr.Instance?.ResetTipUIInfo();
        TipMgr.Instance?.ChangeTiShi_Bt();
    }

    private void CheckPassedCount()
    {
        if (mLevelSystem.Levels.Count(static l => l.Pass) == 29)
        {
            TX?.SetActive(true);
        }
    }

    // ---- Level loading and screen set-up ----

    public Level GetCurrLevel() => mLevelSystem.CurrLevel;

    public List<LevelEvent> GetlevelGoList() => mLevelSystem.LevelGOList;

    public List<CardEvent> GetCardEvents() => MAchievementSystem.CardEvents;

    /// <summary>
    /// Opens a level: closes all panels, creates the level object, places the camera, then pushes
    /// the play panels and clears the bar and hints. A null or locked level is refused before
    /// music, panels or scene are touched. Test mode stops before tutorial and ads.
    /// </summary>
    public void LoadLevel(Level level)
    {
        // Taken before CurrLevel changes below, so it names the level being left, or 0 when there
        // was none. It is written even if the load is then refused.
        lastLevelId = GetCurrLevel()?.Id ?? 0;
        if (level is null || !level.UnLock)
        {
            return;
        }

        SharedAudioPlayer.Current.StopMusic();
        var ui = UIManager.Instance;
        ui.PopAllPanel();
        if (mLevelSystem.LoadLevelGo(level.Name) is not null)
        {
            SetLevelInitData(level);
            // The result screen blocks the room with ShowZzScence; this frees it again for the new
            // level.
            HideZzScence();
            // The day's items are pictures of the item atlas: its page is read while the day opens,
            // not when the first item is picked up (the frame then waited some 20 ms for it).
            if (Resources.Load<SpriteAtlas>(TagTool.Res_Atlas_ItemAtlas) is { } items)
            {
                PagePreloads.PreloadPagesOf(items);
            }
        }

        if (mLevelSystem.FindCurrLevelInfo() is not null)
        {
            mLevelSystem.CurrLevel = level;
        }

        // The order matters: the top bar goes last so that it ends on top, which TeachingHand
        // requires before it shows its hand.
        ui.PushPanel(UIPanelType.ItemInventoryTab_Panel);
        ui.PushPanel(UIPanelType.AD_Panel);
        ui.PushPanel(UIPanelType.Top_Panel);
        // Items belong to the level being left, so the bar is emptied before play begins.
        ItemInventoryTab.Instance?.RemoveAllItem();
        TipMgr.Instance?.ResetTipUIInfo();
        TipMgr.Instance?.ChangeTiShi_Bt();
        if (IsTest)
        {
            return;
        }

        if (firstLoadLevel)
        {
            firstLoadLevel = false;
            var settings = SettingsStore.Current;
            // An author's run of one day (--level) shows no first-visit tutorial, so a day's golden-path
            // script plays the same from any data folder.
            if (settings.GetInt(TagTool.Prefs_FirstEnterLevel) == 0 && PlayOneLevel.Current is null)
            {
                // Pushed after the top bar, so the tutorial lies over the play panels.
                ui.PushPanel(UIPanelType.XinShouJiaoCheng_Panel);
                // Marked and saved as soon as it is shown, so quitting during the tutorial does
                // not bring it back.
                settings.SetInt(TagTool.Prefs_FirstEnterLevel, 1);
                settings.Save();
            }
        }
        else
        {
            ShowInterstitialAd();
        }

        ShowBannerAds();
        LoadCubeAd();
    }

    private void SetLevelInitData(Level level)
    {
        // Both arrows are hidden first, then only those the camera placement reports as usable are
        // shown. Otherwise an arrow from the previous level could remain.
        TopPanel?.RMove_Bt?.SceneObject.SetActive(false);
        TopPanel?.LMove_Bt?.SceneObject.SetActive(false);
        var (left, right) = mLevelCamera.PlaceOnFirstScreen(level);
        if (left)
        {
            TopPanel?.LMove_Bt?.SceneObject.SetActive(true);
        }

        if (right)
        {
            TopPanel?.RMove_Bt?.SceneObject.SetActive(true);
        }

        // Gives the data flowchart the level's screen layout and starting screen, matching the
        // camera placement just made.
        DataFlowchart?.SetIntegerVariable("CurrScreenType", level.SizeType);
        DataFlowchart?.SetIntegerVariable("CurrScreen", level.InitScreen);
        if (level.NeedTime)
        {
            TopPanel?.ShowZhong_Img();
        }
        else
        {
            TopPanel?.ShowLevelNum_Text(level.Id.ToString(CultureInfo.InvariantCulture));
        }
    }

    public void SetCommonCamareMovePos() => mLevelCamera.SetCommonSet();

    public void SetFullCamareMovePos() => mLevelCamera.SetFullSet();

    /// <summary>
    /// Blocks the room and ends a pick in progress: the slot is marked as finished and sent a drag
    /// call without event data, then the picked item's display is hidden. HideZzScence clears the
    /// slot's mark again.
    /// </summary>
    public void ShowZzScence()
    {
        ZZ?.SetActive(true);
        UiZZ?.SetActive(true);
        if (InventoryManager.Instance is { isPickedItem: true } inventory)
        {
            if (CurrentSlot() is { } slot)
            {
                slot.IsEndDrag = true;
                slot.OnDrag(null);
            }

            inventory.HidePickItemInfo(false);
        }
    }

    public void HideZzScence()
    {
        if (CurrentSlot() is { } slot)
        {
            slot.IsEndDrag = false;
        }

        ZZ?.SetActive(false);
        UiZZ?.SetActive(false);
    }

    /// <summary>The slot the current (or last) picked item came from, while it is still in the bar.</summary>
    private static Slot? CurrentSlot() => ItemInventoryTab.Instance?.CurrSlotUiItem is { } view && view ? view.HoldingSlot : null;

    public void RemoveLevelGo() => mLevelSystem.RemoveCurrLevelGo();

    /// <summary>Sets a data-flowchart variable from "key-value-type" ("Score-3-i", "x-1-b").</summary>
    public void SetDataFCVar(string s)
    {
        // "Score-3-i" becomes "Score", "3" and "i". The hyphen is the separator, so neither key
        // nor value may contain one: "x--1-f" splits into four parts whose third is "1", and
        // nothing is set.
        var parts = (s ?? string.Empty).Split('-');
        if (parts.Length < 3)
        {
            Log.Error("传入的字符，解析后总长度小于3");
            return;
        }

        switch (parts[2])
        {
            // Each case also requires the value to parse. If it does not, no case matches and the
            // variable keeps its value without a log entry. Decimals use a point whatever the
            // system language.
            case "f" when float.TryParse(parts[1], NumberStyles.Float, CultureInfo.InvariantCulture, out var f):
                DataFlowchart?.SetFloatVariable(parts[0], f);
                break;
            case "i" when int.TryParse(parts[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out var i):
                DataFlowchart?.SetFloatVariable(parts[0], i);
                break;
            case "b" when parts[1] is "0" or "1":
                DataFlowchart?.SetBooleanVariable(parts[0], parts[1] == "1");
                break;
        }
    }

    public Block? FindDataFCBlock(string blockName) => DataFlowchart?.FindBlock(blockName);

    public void BlockStartExecution(string blockName)
    {
        var block = FindDataFCBlock(blockName);
        if (block is null)
        {
            Log.Info("没找到Block" + blockName);
            return;
        }

        // A block can only have been found through a flowchart, so DataFlowchart is not null here.
        DataFlowchart!.ExecuteBlock(block);
    }

    // ---- Outcome and progression ----

    public void UpdateLevelInfo2(Level l) => mLevelSystem.UpdateLevelInfo2(l);

    public void UpdateCardInfo(string id)
    {
        if (int.TryParse(id, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n))
        {
            MAchievementSystem.UpdateCardInfo(n);
        }
        else
        {
            Log.Error($"UpdateCardInfo: '{id}' is not a card number.");
        }
    }

    /// <summary>Shows the result of a level: "win-PictureName-null", "lose-AnimState-ani".</summary>
    public void ShowJieSuan_PanelInfo(string res)
    {
        // Blocks the room and drops any picked item before the level object is removed below.
        ShowZzScence();
        var parts = (res ?? string.Empty).Split('-');
        if (parts.Length < 3)
        {
            Log.Error($"ShowJieSuan_PanelInfo needs \"outcome-picture-kind\", got \"{res}\".");
            // Resizing fills the new places with null, which the loop turns into empty text. So
            // "lose" alone still shows a loss, with empty picture and kind.
            Array.Resize(ref parts, 3);
            for (var i = 0; i < parts.Length; i++)
            {
                parts[i] ??= string.Empty;
            }
        }

        mLevelSystem.RemoveCurrLevelGo();
        SharedAudioPlayer.Current.StopMusic();
        // Removing the level object leaves the level record in place, so its Id can still be read
        // here and its progress updated below.
        EXAnalysis.CustomEvent("解锁关卡 " + GetCurrLevel().Id.ToString(CultureInfo.InvariantCulture), null);
        if (parts[0] == "lose")
        {
            isLose = true;
        }
        else if (parts[0] == "win")
        {
            isLose = false;
        }

        var ui = UIManager.Instance;
        ui.PopPanel();
        ui.PushPanel(UIPanelType.JieSuan_Panel);
        if (!IsTest)
        {
            ShowCubeAd();
            HideBannerAds();
        }

        jieSuanPanel?.ShowResult(win: !isLose, parts[1], parts[2]);
        if (isLose)
        {
            PlayEffect("Audios/lose");
        }
        else
        {
            PlayEffect("Audios/win");
            var current = GetCurrLevel();
            // Progress is updated only while this flag is unset, so winning a level that already
            // has it set changes nothing in the records.
            if (!current.UsedUnLockNewLv)
            {
                mLevelSystem.UpdateLevelInfo2(current);
                // Counted after the update, so the win just recorded is included.
                CheckPassedCount();
            }
        }
    }

    /// <summary>Plays an effect sound once at the data flowchart's "Volume".</summary>
    internal void PlayEffect(string path)
    {
        var clip = Resources.Load<AudioClip>(path);
        // Without a data flowchart the effect plays at full volume.
        SharedAudioPlayer.Current.PlaySound(clip, DataFlowchart?.GetFloatVariable(DataVolumeKey) ?? 1f);
    }

    public void ShowZzScence_JSAni()
    {
        // Blocks the room but brings back the play panels instead of a result. Here the inventory
        // bar ends on top, unlike in LoadLevel.
        ShowZzScence();
        var ui = UIManager.Instance;
        ui.PopAllPanel();
        ui.PushPanel(UIPanelType.AD_Panel);
        ui.PushPanel(UIPanelType.Top_Panel);
        ui.PushPanel(UIPanelType.ItemInventoryTab_Panel);
    }

    /// <summary>Reads the level <see cref="LoadNextLevel"/> would open ahead (its template and pages); nothing after the last.</summary>
    public void PrepareNextLevel()
    {
        // Because the lookup takes an Id less one, passing the current Id gives the following
        // level: from day 3, 3 finds day 4. The last day, whose Id equals the number of buttons,
        // has none.
        if (GetCurrLevel() is { } current && current.Id != mLevelSystem.LevelGOList.Count && mLevelSystem.FindLevelById(current.Id) is { } next)
        {
            mLevelSystem.PrepareLevel(next);
        }
    }

    public void LoadNextLevel()
    {
        var current = GetCurrLevel();
        // After the last level the flowchart's reset block runs and the level list opens, with no
        // load.
        if (current.Id == mLevelSystem.LevelGOList.Count)
        {
            BlockStartExecution("ResetDataAndPopAll");
            UIManager.Instance.PushPanel(UIPanelType.Level_Panel);
            return;
        }

        HideCubeAd();
        if (mLevelSystem.FindLevelById(current.Id) is { } next)
        {
            // LoadLevel still refuses the next level if it is locked, so the win must have been
            // recorded first.
            LoadLevel(next);
        }
        else
        {
            lastLevelId = current.Id;
        }
    }

    public void ResetCurrLevel()
    {
        var test = IsTest;
        RemoveLevelGo();
        // The record is still current after its object is removed, so the same level is built
        // afresh. lastLevelId then equals the current Id.
        LoadLevel(GetCurrLevel());
        if (!test)
        {
            HideCubeAd();
        }
    }

    public void StoreItem(string id)
    {
        PlayEffect("Audios/Get");
        // Level scripts pass text, so the item number is parsed here; other text is logged and
        // nothing enters the bar.
        if (int.TryParse(id, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n))
        {
            ItemInventoryTab.Instance?.StoreItem(n);
        }
        else
        {
            Log.Error($"StoreItem: '{id}' is not an item number.");
        }
    }

    public void ChangeBGAC(string path)
    {
        if (BgAC is null)
        {
            return;
        }

        // The clip is replaced before Play, so playback starts with the new music.
        BgAC.Clip = Resources.Load<AudioClip>(path);
        BgAC.Play();
    }

    // ---- Advertising hooks ----

    public void ShowBannerAds() => OvSdk.Instance.ShowBannerAd();

    public void HideBannerAds() => OvSdk.Instance.HideBannerAd();

    public void ShowCubeAd() => OvSdk.Instance.ShowCubeAd();

    public void HideCubeAd() => OvSdk.Instance.HideCubeAd();

    /// <summary>
    /// LoadLevel calls this for accepted loads after the first, outside test mode.
    /// </summary>
    public void ShowInterstitialAd() => OvSdk.Instance.ShowIntertertalAd();

    public void LoadCubeAd() => OvSdk.Instance.LoadCubeAd();

    public void OnWatchAd_ByGetTextTipBtn() => OvSdk.Instance.OnWatchAd_ByGetTextTipBtn();

    public void OnWatchAd_ByGetAnswerTipBtn() => OvSdk.Instance.OnWatchAd_ByGetAnswerTipBtn();
}
