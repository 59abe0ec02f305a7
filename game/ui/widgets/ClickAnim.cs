using System.Numerics;
using KnottyDays.Platform.Animation;
using KnottyDays.Platform.Core;
using KnottyDays.Platform.Inputs;
using KnottyDays.Platform.Rendering;
using KnottyDays.Platform.UI;
namespace KnottyDays.Game;

/// <summary>
/// The tap feedback: on every pointer press it jumps to the pressed point and plays its ripple. The
/// game puts it on an overlay canvas of its own, drawn after every panel, so the ripple shows over
/// whatever the player taps (a canvas is drawn over every world sprite, so a ripple in the world
/// would hide under the panels). On an overlay canvas the world is the screen; as a world sprite it
/// follows the main camera.
/// </summary>
public class ClickAnim : Behaviour
{
    private Animator? mAnimator;
    private Vector3 mousePos;

    protected override void OnStart()
    {
        mAnimator = GetComponent<Animator>();

        // On its own canvas the ripple scales like the panels, whichever side the screen adaptation matched.
        if (GetComponentInParent<CanvasScaler>() is { } scaler && ScreenMgr.Instance is { } screen)
        {
            scaler.MatchWidthOrHeight = screen.GetMatchWidthOrHeight();
        }
    }

    /// <summary>Called every frame by the facade.</summary>
    public void UpdateClickAni()
    {
        if (!Input.PointerPressedThisFrame)
        {
            return;
        }

        var p = Input.PointerPosition;
        if (Transform is RectTransform)
        {
            mousePos = new Vector3(p.X, p.Y, 0f);
        }
        else if (Camera.Main is { } camera)
        {
            mousePos = camera.ScreenToWorldPoint(new Vector3(p.X, p.Y, 0f));
        }
        else
        {
            return;
        }

        Transform.Position = new Vector3(mousePos.X, mousePos.Y, 0f);
        mAnimator?.Play("ClickAnim", 0, 0f);
    }

    /// <summary>For the ripple's last animation event.</summary>
    public void IsPlayEnd()
    {
    }
}
