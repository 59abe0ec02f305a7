using System.Numerics;
using KnottyDays.Platform.Core;
using KnottyDays.Platform.Rendering;
using KnottyDays.Platform.Storage;
using KnottyDays.Platform.Tweening;
using KnottyDays.Platform.UI;
namespace KnottyDays.Game;

/// <summary>
/// The level select: a horizontal grid of level buttons split into pages, paged with the left and
/// right buttons or by dragging the grid, with one indicator dot per page.
/// </summary>
public class Level_Panel : CanvasGroupPanel
{
    public SceneObject? ChangLevel_Grid;
    public Button? LeftPage_Bt;
    public Button? RightPage_Bt;
    public Image? LevelYmk_Img;
    public int MaxPageNum = 1;
    public float JianGe;
    public float PageWidth;
    private int mCurrPageNum = 1;
    public Button? Archieve_Btn;
    public Material? GreyTexture;
    public Color UnLockColor = Color.white;
    private readonly List<float> pagePositions = [];
    public Transform? PagePointNode;

    private Image[] PagePoints = [];
    private int firstXSJC2;
    private float? gridOrigin;

    /// <summary>Distance between the centres of two page dots.</summary>
    private const float DotSpacing = 64f;

    /// <summary>The page shown, from 1 to <see cref="MaxPageNum"/>.</summary>
    public int CurrPageNum => mCurrPageNum;

    protected override void OnStart()
    {
        base.OnStart();
        GreyTexture ??= Material.Grey;
        if (LeftPage_Bt is not null)
        {
            LeftPage_Bt.OnClick.AddListener(OnClickLeftPageBtn);
            LeftPage_Bt.OnClick.AddListener(PlayBtAudioSound);
        }

        if (RightPage_Bt is not null)
        {
            RightPage_Bt.OnClick.AddListener(OnClickRightPageBtn);
            RightPage_Bt.OnClick.AddListener(PlayBtAudioSound);
        }

        Archieve_Btn?.OnClick.AddListener(OnClickArchieveBt);
        ComputePagePositions();
        PagePoints = PagePointNode is null ? [] : PagePointNode.SceneObject.GetComponentsInChildren<Image>(includeInactive: true);
    }

    private void ComputePagePositions()
    {
        pagePositions.Clear();
        gridOrigin ??= ChangLevel_Grid?.Transform.LocalPosition.X ?? 0f;
        for (var i = 0; i <= MaxPageNum; i++)
        {
            pagePositions.Add(gridOrigin.Value - ((JianGe + PageWidth) * i));
        }
    }

    /// <summary>
    /// Builds the level buttons for the records (the grid's <see cref="LevelGrid"/> copies its template
    /// once per record, pages <see cref="PageWidth"/> + <see cref="JianGe"/> apart) and sets the pages to
    /// match: <see cref="MaxPageNum"/>, one dot per page, the page buttons. Null when the grid has no
    /// <see cref="LevelGrid"/> (its buttons are then the ones placed in the scene).
    /// </summary>
    public IReadOnlyList<LevelEvent>? BuildLevelButtons(IReadOnlyList<Level> levels)
    {
        if (ChangLevel_Grid?.GetComponent<LevelGrid>() is not { } grid)
        {
            return null;
        }

        grid.PageStride = JianGe + PageWidth;
        var pages = grid.PageCount(levels.Count);

        // The grid's rectangle spans every page, pivot on the first page's centre, so the scroll area
        // lets it be dragged from the first page to the last and no further.
        if (ChangLevel_Grid.Transform is RectTransform rect && PageWidth > 0f)
        {
            var width = (pages * PageWidth) + ((pages - 1) * JianGe);
            rect.SizeDelta = rect.SizeDelta with { X = width };
            rect.Pivot = rect.Pivot with { X = PageWidth / 2f / width };
        }

        var buttons = grid.Build(levels);
        SetPageCount(pages);
        return buttons;
    }

    /// <summary>Sets the number of pages: page positions, one indicator dot per page (shown from two pages on) and the page buttons.</summary>
    public void SetPageCount(int pages)
    {
        MaxPageNum = Math.Max(1, pages);
        mCurrPageNum = Math.Clamp(mCurrPageNum, 1, MaxPageNum);
        ComputePagePositions();
        BuildPageDots();
        LeftPage_Bt?.SceneObject.SetActive(mCurrPageNum > 1);
        RightPage_Bt?.SceneObject.SetActive(mCurrPageNum < MaxPageNum);
        ChangePageNum(mCurrPageNum);
        SnapGrid();
    }

    private void BuildPageDots()
    {
        if (PagePointNode is null || PagePointNode.ChildCount == 0)
        {
            return;
        }

        var first = PagePointNode.GetChild(0).SceneObject;
        for (var i = PagePointNode.ChildCount; i < MaxPageNum; i++)
        {
            EngineObject.Instantiate(first, PagePointNode).Name = first.Name;
        }

        for (var i = 0; i < PagePointNode.ChildCount; i++)
        {
            var dot = PagePointNode.GetChild(i);
            dot.SceneObject.SetActive(i < MaxPageNum);
            if (dot is RectTransform rect)
            {
                rect.AnchoredPosition = new Vector2((i - ((MaxPageNum - 1) / 2f)) * DotSpacing, 0f);
            }
        }

        PagePointNode.SceneObject.SetActive(MaxPageNum > 1);
        PagePoints = PagePointNode.SceneObject.GetComponentsInChildren<Image>(includeInactive: false);
    }

    public override void OnEnter()
    {
        firstXSJC2++;
        ChangLevel_Grid?.SetActive(true);
        base.OnEnter();
    }

    private void PrepareLevels()
    {
        if (GameFacade.Instance?.LevelSystem is { } levels)
        {
            StartCoroutine(levels.PrepareUnlockedLevels());
        }
    }

    protected override void OnEnterAgain()
    {
        GameFacade.Instance?.RemoveLevelGo();
        Invoke(nameof(PrepareLevels), 0.2f); // once the panel is up: not in the frame that builds it

        // The first entry after the start-up warm-up offers the second tutorial, once per installation.
        if (firstXSJC2 == 2)
        {
            firstXSJC2 = 3;
            var settings = SettingsStore.Current;
            if (settings.GetInt(TagTool.Prefs_FirstEnterLevel2) == 0)
            {
                UIManager.Instance.PushPanel(UIPanelType.XinShouJiaoCheng_Panel2);
                settings.SetInt(TagTool.Prefs_FirstEnterLevel2, 1);
                settings.Save();
            }
        }
    }

    public override void OnExit()
    {
        base.OnExit();
        ChangLevel_Grid?.SetActive(false);
    }

    public void OnClickRightPageBtn()
    {
        if (mCurrPageNum >= MaxPageNum)
        {
            return; // already on the last page: a hidden button or a drag past the end changes nothing
        }

        mCurrPageNum++;
        ChangePageNum(mCurrPageNum);
        if (mCurrPageNum == MaxPageNum)
        {
            RightPage_Bt?.SceneObject.SetActive(false);
        }

        LeftPage_Bt?.SceneObject.SetActive(true);
        MoveGridToPage();
    }

    public void OnClickLeftPageBtn()
    {
        if (mCurrPageNum <= 1)
        {
            return;
        }

        mCurrPageNum--;
        ChangePageNum(mCurrPageNum);
        if (mCurrPageNum == 1)
        {
            LeftPage_Bt?.SceneObject.SetActive(false);
        }

        RightPage_Bt?.SceneObject.SetActive(true);
        MoveGridToPage();
    }

    /// <summary>End of a drag of the grid: a drag to the left shows the next page, to the right the previous one.</summary>
    public void UpdateChangCard_GridByScrollRect(float beginPos)
    {
        if (ChangLevel_Grid is null)
        {
            return;
        }

        var now = ChangLevel_Grid.Transform.LocalPosition.X;
        if (beginPos > now)
        {
            OnClickRightPageBtn();
        }
        else if (beginPos < now)
        {
            OnClickLeftPageBtn();
        }

        // A drag past the first or last page snaps back to the page shown.
        SnapGrid();
    }

    private void MoveGridToPage()
    {
        if (ChangLevel_Grid is null)
        {
            return;
        }

        if (pagePositions.Count == 0)
        {
            ComputePagePositions();
        }

        OnPageBtnStart();
        Tweens.MoveTo(ChangLevel_Grid, new TweenArgs
        {
            X = pagePositions[mCurrPageNum - 1],
            Time = 0f,
            IsLocal = true,
            OnCompleteAction = OnPageBtnComplite,
        });
        SnapGrid();
    }

    private void SnapGrid()
    {
        if (ChangLevel_Grid is null || pagePositions.Count < mCurrPageNum)
        {
            return;
        }

        var p = ChangLevel_Grid.Transform.LocalPosition;
        ChangLevel_Grid.Transform.LocalPosition = p with { X = pagePositions[mCurrPageNum - 1] };
    }

    private void ChangePageNum(int currPageNum)
    {
        for (var i = 0; i < PagePoints.Length; i++)
        {
            PagePoints[i].Transform.LocalScale = currPageNum == i + 1 ? new Vector3(1.5f, 1.5f, 0f) : new Vector3(1f, 1f, 0f);
        }
    }

    private void OnPageBtnStart() => SetPageButtonsRaycast(false);

    private void OnPageBtnComplite() => SetPageButtonsRaycast(true);

    private void SetPageButtonsRaycast(bool on)
    {
        if (LeftPage_Bt?.Image is { } left)
        {
            left.RaycastTarget = on;
        }

        if (RightPage_Bt?.Image is { } right)
        {
            right.RaycastTarget = on;
        }
    }

    private void OnClickArchieveBt()
    {
        PlayBtAudioSound();
        UIManager.Instance.PopPanel();
        UIManager.Instance.PushPanel(UIPanelType.Achievement_Panel);
    }
}
