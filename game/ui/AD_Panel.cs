using KnottyDays.Platform.Core;
using KnottyDays.Platform.UI;
namespace KnottyDays.Game;

/// <summary>The invisible advertisement area: its two markers tell the SDK where to place the banner and the rectangle ad.</summary>
public class AD_Panel : CanvasGroupPanel
{
    private RectTransform? mRectTransform;
    public Transform? BanerAd_Tran;
    public Transform? RectAd_Tran;

    /// <summary>The panel's own rectangle.</summary>
    public RectTransform? RectTransform => mRectTransform;

    protected override void OnStart()
    {
        base.OnStart();
        mRectTransform = Transform as RectTransform;
    }

    /// <summary>The area is never seen: the warm-up entry leaves it as the scene made it, later ones hide it.</summary>
    public override void OnEnter()
    {
        if (!TakeFirstPush())
        {
            HideGroup();
        }
    }
}
