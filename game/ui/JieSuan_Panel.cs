using System.Collections;
using System.Numerics;
using KnottyDays.Platform.Animation;
using KnottyDays.Platform.Core;
using KnottyDays.Platform.Devices;
using KnottyDays.Platform.Rendering;
using KnottyDays.Platform.Storage;
using KnottyDays.Platform.Tweening;
using KnottyDays.Platform.UI;
using Orvo;
namespace KnottyDays.Game;

/// <summary>
/// The result of a level: title picture, the level's result picture, next / retry / home, and the
/// announcement of a card the level unlocked. The facade pushes it and hands it the outcome
/// (<see cref="ShowResult"/>); the panel fills its own pictures and buttons.
/// </summary>
public class JieSuan_Panel : CanvasGroupPanel
{
    public Image? Result_Img1;
    public Image? Result_Img2;
    public Button? NextStage_Bt;
    public Button? ZhuYe_Bt;
    public Button? ResetLevel_Bt;
    public Transform? New_Card;
    public Transform? New_Card1;

    /// <summary>The widest the result picture may be while a new card stands beside it (without a card it may fill its slot).</summary>
    public float PictureWidthBesideCard = 420f;
    private bool mHasNewCard;
    private readonly List<RectTransform> _buttonRow = [];
    private float _rowY;
    private float _nextY;
    // The picture's own size, before it was fitted into its slot.
    private Vector2 _pictureSize;

    /// <summary>A new card is waiting to be announced or is announced.</summary>
    public bool HasNewCard => mHasNewCard;

    protected override void OnStart()
    {
        base.OnStart();
        StartCoroutine(BindNewCardLater());
        ResetLevel_Bt?.OnClick.AddListener(static () => VideoMgr.Instance?.SkipVideoCommand());
    }

    private IEnumerator BindNewCardLater()
    {
        yield return new WaitForSeconds(0.5f);
        New_Card1?.SceneObject.GetComponent<Button>()?.OnClick.AddListener(static () => GameFacade.Instance?.AchievementPanel?.PushPanel());
    }

    public void UpdateNewCardData(Sprite s, Sprite s2)
    {
        UpdateNewCardData(s);
        if (New_Card1 is { ChildCount: > 1 } card && card.GetChild(1).SceneObject.GetComponent<Image>() is { } back)
        {
            back.Sprite = s2;
        }
    }

    public void UpdateNewCardData(Sprite s)
    {
        mHasNewCard = true;
        if (New_Card1 is { ChildCount: > 0 } card && card.GetChild(0).SceneObject.GetComponent<Image>() is { } picture)
        {
            picture.Sprite = s;
        }

        // A card won while the result is already up is announced at once, not at the next entry, and
        // the picture makes room for it.
        if (TipMgr.Instance is { IsJieSuan: true })
        {
            FitPictureToSlot();
            ShowNewCard();
        }
    }

    private void ShowNewCard()
    {
        if (mHasNewCard && New_Card is not null)
        {
            Tweens.ScaleTo(New_Card.SceneObject, new TweenArgs { X = 1f, Y = 1f, Z = 0f, Time = 0.25f, EaseType = EaseType.easeOutExpo, LoopType = LoopType.none });
        }
    }

    private void PrepareNextLevel() => GameFacade.Instance?.PrepareNextLevel();

    protected override void OnEnterAgain()
    {
        ShowNewCard();

        if (TipMgr.Instance is { } tips)
        {
            tips.IsJieSuan = true;
        }

        // The win was just saved: a save that failed is told here, not only on the way home.
        if (ProgressNotices.TakeSaveFailure(EXHelpUtils.SystemLanguage) is { } failure)
        {
            SceneTool.ShowToast(failure);
        }
    }

    /// <summary>
    /// Fills the panel for an outcome: the title in the device language, the level's result picture
    /// (<paramref name="kind"/> "null": the sprite <paramref name="picture"/> of the result atlas;
    /// "ani": the animation state of that name on the picture), and the buttons (next only after a win).
    /// </summary>
    public void ShowResult(bool win, string picture, string kind)
    {
        ShowResultPicture(picture, kind);
        if (Result_Img1 is { } title)
        {
            var name = win ? (IsChinese() ? "yxcg_clear_zh" : "yxcg_clear_en") : (IsChinese() ? "yxsb_gameover_zh" : "yxsb_gameover_en");
            title.Sprite = Resources.Load<SpriteAtlas>(TagTool.Res_Atlas_MainAtlas)?.GetSprite(name);
        }

        NextStage_Bt?.SceneObject.SetActive(win);
        if (win)
        {
            Invoke(nameof(PrepareNextLevel), 0.2f); // once the panel is up: not in the frame that builds it
        }

        PlaceButtonRow(win);
        Result_Img2?.SetNativeSize();
        _pictureSize = Result_Img2?.RectTransform.SizeDelta ?? Vector2.Zero;
        FitPictureToSlot();
        Result_Img1?.SetNativeSize();
        ResetLevel_Bt?.SceneObject.SetActive(true);
        ZhuYe_Bt?.SceneObject.SetActive(true);
    }

    /// <summary>
    /// The row of retry, hint and home under "next": after a loss there is no "next", and the row
    /// moves up into its place instead of leaving a hole between the picture and the buttons.
    /// </summary>
    private void PlaceButtonRow(bool win)
    {
        if (_buttonRow.Count == 0 && ResetLevel_Bt?.Transform is RectTransform reset && NextStage_Bt?.Transform is RectTransform next && reset.Parent is { } panel)
        {
            (_rowY, _nextY) = (reset.AnchoredPosition.Y, next.AnchoredPosition.Y);
            for (var i = 0; i < panel.ChildCount; i++)
            {
                if (panel.GetChild(i) is RectTransform button && button != next && button.AnchorMin == reset.AnchorMin && MathF.Abs(button.AnchoredPosition.Y - _rowY) < 0.5f)
                {
                    _buttonRow.Add(button);
                }
            }
        }

        foreach (var button in _buttonRow)
        {
            button.AnchoredPosition = button.AnchoredPosition with { Y = win ? _rowY : _nextY };
        }
    }

    /// <summary>
    /// Shrinks the result picture, keeping its shape, until it fits the rectangle it sits in (the band
    /// the scene leaves between the title and the ad's slot), and narrower still while a new card stands
    /// beside it; a picture that fits keeps its own size.
    /// </summary>
    private void FitPictureToSlot()
    {
        if (Result_Img2?.Transform is not RectTransform picture || picture.Parent is not RectTransform slot)
        {
            return;
        }

        var size = _pictureSize;
        var room = slot.Rect;
        var width = mHasNewCard ? MathF.Min(room.Width, PictureWidthBesideCard) : room.Width;
        if (size.X <= 0f || size.Y <= 0f || width <= 0f || room.Height <= 0f)
        {
            return;
        }

        var scale = MathF.Min(1f, MathF.Min(width / size.X, room.Height / size.Y));
        picture.SizeDelta = size * scale;
    }

    private void ShowResultPicture(string name, string kind)
    {
        if (Result_Img2 is not { } picture)
        {
            return;
        }

        if (kind == "ani")
        {
            if (picture.GetComponent<Animator>() is { } animator)
            {
                animator.Enabled = true;
                animator.Play(name);
            }
        }
        else if (kind == "null")
        {
            picture.Sprite = Resources.Load<SpriteAtlas>(TagTool.Res_Atlas_JieSuTu)?.GetSprite(name);
        }
    }

    private static bool IsChinese() => Device.Language is SystemLanguage.Chinese or SystemLanguage.ChineseSimplified or SystemLanguage.ChineseTraditional;

    public override void OnExit()
    {
        base.OnExit();
        if (Result_Img2?.GetComponent<Animator>() is { } animator)
        {
            animator.Enabled = false;
        }

        if (TipMgr.Instance is { } tips)
        {
            tips.IsJieSuan = false;
        }

        if (mHasNewCard && New_Card is not null)
        {
            Tweens.Stop(New_Card.SceneObject);
            New_Card.LocalScale = Vector3.Zero;
            mHasNewCard = false;
        }
    }
}
