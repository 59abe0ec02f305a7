using System.Collections;
using System.Numerics;
using KnottyDays.Platform.Animation;
using KnottyDays.Platform.Core;
using KnottyDays.Platform.Rendering;
using KnottyDays.Platform.Tweening;
using KnottyDays.Platform.UI;
namespace KnottyDays.Game;

/// <summary>
/// The result of a level: title picture, the level's result picture, next / retry / home, and the
/// announcement of a card the level unlocked. The facade fills the pictures and buttons after pushing it.
/// </summary>
public class JieSuan_Panel : BasePanel
{
    [SerializeField]
    private CanvasGroup? canvasGroup;
    public Image? Result_Img1;
    public Image? Result_Img2;
    public Button? NextStage_Bt;
    public Button? ZhuYe_Bt;
    public Button? ResetLevel_Bt;
    public Transform? New_Card;
    public Transform? New_Card1;
    private bool mHasNewCard;
    private bool mFirstPush = true;

    /// <summary>A new card is waiting to be announced or is announced.</summary>
    public bool HasNewCard => mHasNewCard;

    protected override void OnStart()
    {
        base.OnStart();
        Group(ref canvasGroup, this);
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
    }

    public override void OnEnter()
    {
        Show(Group(ref canvasGroup, this));
        if (mFirstPush)
        {
            mFirstPush = false;
            return;
        }

        if (mHasNewCard && New_Card is not null)
        {
            Tweens.ScaleTo(New_Card.SceneObject, new TweenArgs { X = 1f, Y = 1f, Z = 0f, Time = 0.25f, EaseType = EaseType.easeOutExpo, LoopType = LoopType.none });
        }

        if (TipMgr.Instance is { } tips)
        {
            tips.IsJieSuan = true;
        }
    }

    public override void OnExit()
    {
        Hide(Group(ref canvasGroup, this));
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
