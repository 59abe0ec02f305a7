using System.Numerics;
using KnottyDays.Platform.Core;
using KnottyDays.Platform.UI;
namespace KnottyDays.Game;

/// <summary>
/// The hint panel. Three pages overlap in one window and are switched by their canvas groups: the
/// offer page (watch a video for the text hint), the text page (the text hint, with a button to get or
/// to view the answer) and the answer page (a row of answer pictures paged with two arrows).
/// <see cref="TipMgr"/>, on the same object, decides which page a request shows; this panel switches
/// pages, pages the row, wires its buttons and keeps its place in the drawing order: directly above
/// the result panel while that is up, else above the top bar.
/// </summary>
/// <remarks>
/// The paging state (page, row position, arrows) survives closing and reopening and a retry of the
/// same level; <see cref="TipMgr.ResetTipUIInfo"/> resets it when another level is loaded.
/// </remarks>
public class TiShi_Mall_Panel : CanvasGroupPanel
{
    public CanvasGroup? Mall_Panel;
    public CanvasGroup? AnwserTip_Panel;
    public CanvasGroup? TextTip_Panel;
    public RectTransform? ChangTip_Grid;
    public SceneObject? TiShi_Left_Bt;
    public SceneObject? TiShi_Right_Bt;
    public Button? GetTextTip_Bt;
    public Button? GetAnswerTip_Bt;
    public Button? CheckAnswerTipBt;
    public Text? TextTip_Text;
    public Image? Hint_Img;
    public Image? GetAnswerTip_Img_static;
    public Image? Xts_yw_Img;
    public Image? MoreGame_Img;
    public int MaxPageNum;
    public float JianGe;
    public float PageWidth;
    public int CurrPageNum = 1;

    /// <summary>The page on top (the text page is drawn over the answer page).</summary>
    public TiShiPage VisiblePage =>
        IsShown(TextTip_Panel) ? TiShiPage.Text : IsShown(AnwserTip_Panel) ? TiShiPage.Answer : IsShown(Mall_Panel) ? TiShiPage.Offer : TiShiPage.None;

    protected override void OnStart()
    {
        base.OnStart();
        GetTextTip_Bt?.OnClick.AddListener(static () => GameFacade.Instance?.OnWatchAd_ByGetTextTipBtn());
        GetAnswerTip_Bt?.OnClick.AddListener(static () => GameFacade.Instance?.OnWatchAd_ByGetAnswerTipBtn());
        CheckAnswerTipBt?.OnClick.AddListener(static () => TipMgr.Instance?.OnClickCheckAnwserTipBtn());
        GetTextTip_Bt?.OnClick.AddListener(PlayBtAudioSound);
        GetAnswerTip_Bt?.OnClick.AddListener(PlayBtAudioSound);
        CheckAnswerTipBt?.OnClick.AddListener(PlayBtAudioSound);
    }

    public void ShowMallPanel()
    {
        SetPage(Mall_Panel, true);
        SetPage(TextTip_Panel, false);
        SetPage(AnwserTip_Panel, false);
        SetSideImages(true);
    }

    /// <summary>The text page; an answer page already shown stays underneath until the panel closes.</summary>
    public void ShowTextTipPanel()
    {
        SetPage(Mall_Panel, false);
        SetPage(TextTip_Panel, true);
        SetSideImages(true);
    }

    public void ShowAnwserTipPanel()
    {
        SetPage(TextTip_Panel, false);
        SetPage(AnwserTip_Panel, true);
        SetSideImages(false);
    }

    public override void OnEnter()
    {
        GameFacade.Instance?.ZZ?.SetActive(true);
        base.OnEnter();
    }

    protected override void OnEnterAgain()
    {
        SetTiShi_Mall_PanelNode();
        if (TipMgr.Instance is { IsJieSuan: true } && GameFacade.Instance is { } facade)
        {
            facade.HideCubeAd();
            facade.LoadCubeAd();
        }
    }

    /// <summary>Draws the panel directly above the result panel while that is up, else two places above the top bar.</summary>
    public void SetTiShi_Mall_PanelNode()
    {
        if (TakeFirstPush())
        {
            return;
        }

        var facade = GameFacade.Instance;
        var anchor = TipMgr.Instance is { IsJieSuan: true } ? facade?.jieSuanPanel : (BasePanel?)facade?.TopPanel;
        if (anchor is null)
        {
            return;
        }

        var index = anchor.Transform.GetSiblingIndex() + (anchor is JieSuan_Panel ? 1 : 2);
        Transform.SetSiblingIndex(index);
    }

    public override void OnExit()
    {
        base.OnExit();
        GameFacade.Instance?.ZZ?.SetActive(false);
        SetPage(Mall_Panel, false);
        SetPage(TextTip_Panel, false);
        SetPage(AnwserTip_Panel, false);
        if (TipMgr.Instance is { IsJieSuan: true })
        {
            GameFacade.Instance?.ShowCubeAd();
        }
    }

    /// <summary>The next answer picture.</summary>
    public void OnClickRight_Bt()
    {
        CurrPageNum++;
        if (CurrPageNum == MaxPageNum)
        {
            TiShi_Right_Bt?.SetActive(false);
        }

        TiShi_Left_Bt?.SetActive(true);
        MoveRow(-(JianGe + PageWidth));
    }

    /// <summary>The previous answer picture.</summary>
    public void OnClickLeft_Bt()
    {
        CurrPageNum--;
        if (CurrPageNum == 1)
        {
            TiShi_Left_Bt?.SetActive(false);
        }

        TiShi_Right_Bt?.SetActive(true);
        MoveRow(JianGe + PageWidth);
    }

    /// <summary>No pages, page 1, no arrows, the row back at its start.</summary>
    public void ResetTiShiInfo()
    {
        MaxPageNum = 0;
        CurrPageNum = 1;
        HideL_R_Bt();
        if (ChangTip_Grid is not null)
        {
            ChangTip_Grid.AnchoredPosition = new Vector2(0f, ChangTip_Grid.AnchoredPosition.Y);
        }
    }

    public void HideL_R_Bt()
    {
        TiShi_Left_Bt?.SetActive(false);
        TiShi_Right_Bt?.SetActive(false);
    }

    private void MoveRow(float dx)
    {
        if (ChangTip_Grid is not null)
        {
            ChangTip_Grid.AnchoredPosition += new Vector2(dx, 0f);
        }
    }

    private void SetSideImages(bool active)
    {
        Xts_yw_Img?.SceneObject.SetActive(active);
        MoreGame_Img?.SceneObject.SetActive(active);
    }

    /// <summary>A page is shown with alpha 1 and takes the pointer, hidden with alpha 0 and lets it through.</summary>
    private static void SetPage(CanvasGroup? page, bool shown)
    {
        if (page is not null)
        {
            page.Alpha = shown ? 1f : 0f;
            page.BlocksRaycasts = shown;
        }
    }

    private static bool IsShown(CanvasGroup? page) => page is { Alpha: > 0f };
}
