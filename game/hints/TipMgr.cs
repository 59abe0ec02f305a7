using System.Collections;
using System.Globalization;
using System.Numerics;
using KnottyDays.Platform.Core;
using KnottyDays.Platform.Rendering;
using KnottyDays.Platform.Storage;
using KnottyDays.Platform.UI;
namespace KnottyDays.Game;

/// <summary>
/// The hint store, on the hint panel's object. Loads the text hints ("TextTip.json") and the answer
/// hints ("AnswerTip.json") with the progress-file pattern, builds one answer page per answer hint,
/// decides what the hint panel shows for the current level, records unlocks after a rewarded video
/// and sets the top bar's hint button picture.
/// </summary>
/// <remarks>
/// A hint only ever goes from locked to open, through <see cref="UpdateTextTipInfo"/> or
/// <see cref="UpdateAnwserTipInfo"/>, and both save at once. A locked answer page is never shown:
/// every page that is not an open hint of the current level is deactivated when answers are shown.
/// The answer pages exist from 0.3 seconds after start.
/// </remarks>
public sealed class TipMgr : Behaviour
{
    private const string HintOpenSprite = "yxjm_tishi2";
    private const string HintLockedSprite = "yxjm_tishi1";
    private static readonly Vector2 HintOpenPosition = new(60.5f, -66f);
    private static readonly Vector2 HintLockedPosition = new(42f, -55f);

    private readonly ProgressFile<AnswerTip> answerFile = new("AnswerTip.json", "Jsons/AnswerTip");
    private readonly ProgressFile<TextTip> textFile = new("TextTip.json", "Jsons/TextTip");

    public Transform? ChangAnwserTip_Grid;
    public SceneObject? AnwserTip_ImgTemplate;
    public string anTip_FilePath = string.Empty;
    public string textTip_FilePath = string.Empty;
    public TiShi_Mall_Panel? tiShi_Mall_Panel;

    /// <summary>True while the result panel is showing.</summary>
    public bool IsJieSuan;

    // The level the panel's paging was last set up for; none before the first level load.
    private int pagedLevelId = -1;

    public static TipMgr? Instance => SceneSingleton<TipMgr>.GetOrFind(EngineObject.FindObjectOfType<TipMgr>);

    /// <summary>All answer hints of all levels, in file order.</summary>
    public List<AnswerTip> AnwserTips { get; private set; } = [];

    /// <summary>One answer page per answer hint, in the same order.</summary>
    public List<AnswerTipEvent> AnwserTipEventList { get; private set; } = [];

    /// <summary>All text hints, in file order.</summary>
    public List<TextTip> TextTips { get; private set; } = [];

    protected override void OnCreate() => SceneSingleton<TipMgr>.Set(this);

    protected override void OnStart() => StartCoroutine(StartUp());

    private IEnumerator StartUp()
    {
        tiShi_Mall_Panel = GetComponent<TiShi_Mall_Panel>();
        AnwserTips = [];
        AnwserTipEventList = [];
        TextTips = [];
        anTip_FilePath = answerFile.FilePath;
        textTip_FilePath = textFile.FilePath;
        AnwserTips = answerFile.LoadWithNewDefaults(static t => t.Id);
        TextTips = textFile.LoadWithNewDefaults(static t => t.Id);
        yield return new WaitForSeconds(0.3f);
        DataBindTips();
    }

    /// <summary>Creates one answer page per answer hint under the page row (once, for all levels).</summary>
    public void DataBindTips()
    {
        if (AnwserTip_ImgTemplate is null || ChangAnwserTip_Grid is null)
        {
            return;
        }

        foreach (var tip in AnwserTips)
        {
            var page = Instantiate(AnwserTip_ImgTemplate, ChangAnwserTip_Grid);
            page.Name = "AnswerPage" + tip.Id.ToString(CultureInfo.InvariantCulture);
            if (page.GetComponent<Image>() is { } image)
            {
                image.Sprite = Resources.Load<SpriteAtlas>(TagTool.Res_Atlas + tip.AtlasPath)?.GetSprite(tip.TipImg);
            }

            if (page.Transform.ChildCount > 0 && page.Transform.GetChild(0).SceneObject.GetComponent<Text>() is { } caption)
            {
                caption.Value = LTLocalization.GetText(tip.Id.ToString(CultureInfo.InvariantCulture));
            }

            var tipEvent = page.GetComponent<AnswerTipEvent>() ?? page.AddComponent<AnswerTipEvent>();
            tipEvent.AnswerTip = tip;
            AnwserTipEventList.Add(tipEvent);
        }
    }

    /// <summary>
    /// The hint button was tapped (or a text-hint reward came in): the current level's text hint
    /// when it is open, with the button to get or to view its answer; else the offer to unlock it.
    /// </summary>
    public void OnClickTipBtn(bool byWatchAd)
    {
        var panel = tiShi_Mall_Panel;
        var levelId = CurrentLevelId();
        if (panel is null || levelId is null)
        {
            return;
        }

        foreach (var tip in TextTips)
        {
            if (tip.Level != levelId)
            {
                continue;
            }

            if (!tip.UnLock)
            {
                panel.ShowMallPanel();
                return;
            }

            if (panel.TextTip_Text is not null)
            {
                panel.TextTip_Text.Value = LTLocalization.GetText("t" + tip.Id.ToString(CultureInfo.InvariantCulture));
            }

            panel.ShowTextTipPanel();
            var answer = AnwserTips.Find(a => a.Level == levelId);
            if (answer is not null)
            {
                panel.GetAnswerTip_Bt?.SceneObject.SetActive(!answer.UnLock);
                panel.CheckAnswerTipBt?.SceneObject.SetActive(answer.UnLock);
                return;
            }

            // A level without answers offers neither button (a button left from another level would lead nowhere).
            panel.GetAnswerTip_Bt?.SceneObject.SetActive(false);
            panel.CheckAnswerTipBt?.SceneObject.SetActive(false);
        }
    }

    /// <summary>
    /// Shows the current level's open answer pages side by side; pages of other levels and locked
    /// pages are hidden. A locked answer leaves the text page on top (its get-answer button unlocks it).
    /// </summary>
    public void OnClickCheckAnwserTipBtn()
    {
        var panel = tiShi_Mall_Panel;
        var levelId = CurrentLevelId();
        if (panel is null || levelId is null)
        {
            return;
        }

        var lockedSeen = false;
        foreach (var page in AnwserTipEventList)
        {
            var tip = page.AnswerTip;
            var open = tip is { UnLock: true } && tip.Level == levelId;
            page.SceneObject.SetActive(open);
            if (tip is null || tip.Level != levelId)
            {
                continue;
            }

            if (!tip.UnLock && !lockedSeen)
            {
                lockedSeen = true;
                panel.ShowTextTipPanel();
            }
            else if (tip.UnLock && !lockedSeen)
            {
                panel.ShowAnwserTipPanel();
            }
        }
    }

    /// <summary>Opens every text hint of the level and saves the list.</summary>
    public void UpdateTextTipInfo(int levelId)
    {
        foreach (var tip in TextTips)
        {
            if (tip.Level == levelId)
            {
                tip.UnLock = true;
            }
        }

        textFile.Save(TextTips);
    }

    /// <summary>Opens every answer hint of the level (all at once) and saves the list.</summary>
    public void UpdateAnwserTipInfo(int levelId)
    {
        foreach (var tip in AnwserTips)
        {
            if (tip.Level == levelId)
            {
                tip.UnLock = true;
            }
        }

        answerFile.Save(AnwserTips);
    }

    /// <summary>The top bar's hint button: the open picture once the level's text hint is open, else the locked one.</summary>
    public void ChangeTiShi_Bt()
    {
        var levelId = CurrentLevelId();
        if (GameFacade.Instance?.TopPanel?.TiShi_Bt is not { } button || levelId is null)
        {
            return;
        }

        var atlas = Resources.Load<SpriteAtlas>(TagTool.Res_Atlas_MainAtlas);
        var changed = false;
        foreach (var tip in TextTips)
        {
            if (tip.Level != levelId)
            {
                continue;
            }

            button.Sprite = atlas?.GetSprite(tip.UnLock ? HintOpenSprite : HintLockedSprite);
            button.RectTransform.AnchoredPosition = tip.UnLock ? HintOpenPosition : HintLockedPosition;
            changed = true;
        }

        if (changed)
        {
            button.SetNativeSize();
        }
    }

    /// <summary>
    /// A new level: page 1 of its answer pages, the right arrow when it has more than one. Loading
    /// the same level again (a retry) keeps the page the player was on.
    /// </summary>
    public void ResetTipUIInfo()
    {
        var facade = GameFacade.Instance;
        var levelId = CurrentLevelId();
        var panel = tiShi_Mall_Panel ?? GetComponent<TiShi_Mall_Panel>();
        if (facade is null || levelId is null || panel is null)
        {
            return;
        }

        // The paging is kept only when it was set up for this very level: the first load of a run
        // starts from level 1 as "previous", which must not skip setting up level 1's pages.
        if (facade.lastLevelId == levelId && pagedLevelId == levelId)
        {
            return;
        }

        pagedLevelId = levelId.Value;
        panel.ResetTiShiInfo();
        foreach (var tip in AnwserTips)
        {
            if (tip.Level == levelId)
            {
                panel.MaxPageNum++;
            }
        }

        if (panel.MaxPageNum > 1)
        {
            panel.TiShi_Right_Bt?.SetActive(true);
        }
    }

    /// <summary>The first answer hint with that id, or null.</summary>
    public AnswerTip? FindTipById(int id) => AnwserTips.Find(t => t.Id == id);

    private static int? CurrentLevelId() => GameFacade.Instance?.LevelSystem is { Levels.Count: > 0 } ? GameFacade.Instance.GetCurrLevel().Id : null;
}
