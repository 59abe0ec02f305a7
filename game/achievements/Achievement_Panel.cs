using System.Globalization;
using KnottyDays.Platform.Core;
using KnottyDays.Platform.Rendering;
using KnottyDays.Platform.UI;
namespace KnottyDays.Game;

/// <summary>
/// The achievement cards: the grid the achievement system builds (three cards a row, scrolled), the
/// star total against the goal of the player's rank, and the rank badge. Opened from the level select
/// (which it replaces) or over the result panel (from its new-card picture), and drawn directly above
/// the panel it came from.
/// </summary>
public class Achievement_Panel : CanvasGroupPanel
{
    /// <summary>The goal shown after the star total, by rank 1 to 4.</summary>
    private static readonly string[] RankGoals = ["/20", "/55", "/100", "/110"];

    public Transform? ChangCard_Grid;
    public SceneObject? CardTemplate;
    public SceneObject? CardTemplate2;
    public Button? Return_Bt;
    public Text? PageNum;
    public int mCurrPageNum = 1;
    public Text? startNum;
    public Image? ItemBG;

    /// <summary>Stars of the won cards (kept by the achievement system).</summary>
    public int startInt;

    /// <summary>The player's rank, 1 to 4.</summary>
    public int level = 1;

    public TKduanweiCon? dw;

    /// <summary>The card template's own background (child 2), the look of a card whose background is 1.</summary>
    public Sprite? TemplateBackground =>
        CardTemplate is { } t && t.Transform.ChildCount > 2 ? t.Transform.GetChild(2).SceneObject.GetComponent<Image>()?.Sprite : null;

    protected override void OnStart()
    {
        base.OnStart();
        Return_Bt?.OnClick.AddListener(OnClickReturnBt);
    }

    /// <summary>The star label: <paramref name="value"/> and the goal of the current rank ("19/20"); left as it is for a rank outside 1 to 4.</summary>
    public void setStarNum(int value)
    {
        if (level is >= 1 and <= 4 && startNum is { } label)
        {
            label.Value = value.ToString(CultureInfo.InvariantCulture) + RankGoals[level - 1];
        }
    }

    public void levelADD(int value) => level = value;

    /// <summary>Shows the panel over the current top panel (the result panel's new-card picture).</summary>
    public void PushPanel() => UIManager.Instance.PushPanel(UIPanelType.Achievement_Panel);

    public override void OnEnter()
    {
        ShowGroup();
        SetPanelNode();
        if (IsOverResult && GameFacade.Instance is { } facade)
        {
            facade.HideCubeAd();
            facade.LoadCubeAd();
        }
    }

    public override void OnExit()
    {
        HideGroup();
        if (IsOverResult)
        {
            GameFacade.Instance?.ShowCubeAd();
        }
    }

    /// <summary>Closes the panel; opened from the level select, it shows the level select again.</summary>
    public void OnClickReturnBt()
    {
        UIManager.Instance.PopPanel();
        if (!IsOverResult)
        {
            UIManager.Instance.PushPanel(UIPanelType.Level_Panel);
        }

        PlayBtAudioSound();
    }

    /// <summary>Shows the current page number on the page label.</summary>
    public void ChangePageNum()
    {
        if (PageNum is { } label)
        {
            label.Value = mCurrPageNum.ToString(CultureInfo.InvariantCulture);
        }
    }

    /// <summary>
    /// Draws the panel directly above the panel it was opened from: the result panel while that is
    /// showing, else the level select. The start-up warm-up only clears the first-push flag.
    /// </summary>
    public void SetPanelNode()
    {
        if (TakeFirstPush())
        {
            return;
        }

        var facade = GameFacade.Instance;
        BasePanel? below = IsOverResult ? facade?.jieSuanPanel : facade?.LevelPanel;
        if (below is null || below.Transform.Parent != Transform.Parent)
        {
            return;
        }

        // Taking this panel out first shifts the panels after it down by one.
        var target = below.Transform.GetSiblingIndex();
        if (Transform.GetSiblingIndex() > target)
        {
            target++;
        }

        Transform.SetSiblingIndex(target);
    }

    private static bool IsOverResult => TipMgr.Instance?.IsJieSuan == true;
}
