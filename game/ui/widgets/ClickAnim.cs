using System.Numerics;
using KnottyDays.Platform.Animation;
using KnottyDays.Platform.Core;
using KnottyDays.Platform.Inputs;
using KnottyDays.Platform.Rendering;
namespace KnottyDays.Game;

/// <summary>The tap feedback: on every pointer press it jumps to the pressed point and plays its ripple.</summary>
public class ClickAnim : Behaviour
{
    private Animator? mAnimator;
    private Vector3 mousePos;

    protected override void OnStart() => mAnimator = GetComponent<Animator>();

    /// <summary>Called every frame by the facade.</summary>
    public void UpdateClickAni()
    {
        if (!Input.PointerPressedThisFrame || Camera.Main is not { } camera)
        {
            return;
        }

        var p = Input.PointerPosition;
        mousePos = camera.ScreenToWorldPoint(new Vector3(p.X, p.Y, 0f));
        Transform.Position = new Vector3(mousePos.X, mousePos.Y, 0f);
        mAnimator?.Play("ClickAnim", 0, 0f);
    }

    /// <summary>For the ripple's last animation event.</summary>
    public void IsPlayEnd()
    {
    }
}
