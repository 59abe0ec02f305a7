using KnottyDays.Platform.Core;
using KnottyDays.Platform.UI;
namespace KnottyDays.Game;

/// <summary>The invisible advertisement area: its two markers tell the SDK where to place the banner and the rectangle ad.</summary>
public class AD_Panel : BasePanel
{
    [SerializeField]
    private CanvasGroup? canvasGroup;
    private RectTransform? mRectTransform;
    public Transform? BanerAd_Tran;
    public Transform? RectAd_Tran;
    private bool mFirstPush = true;

    /// <summary>The panel's own rectangle.</summary>
    public RectTransform? RectTransform => mRectTransform;

    protected override void OnStart()
    {
        base.OnStart();
        Group(ref canvasGroup, this);
        mRectTransform = Transform as RectTransform;
    }

    public override void OnEnter()
    {
        var group = Group(ref canvasGroup, this);
        if (mFirstPush)
        {
            mFirstPush = false;
            return;
        }

        Hide(group);
    }

    public override void OnExit() => Hide(Group(ref canvasGroup, this));
}
