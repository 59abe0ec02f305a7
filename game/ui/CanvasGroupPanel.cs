using KnottyDays.Platform.Core;
using KnottyDays.Platform.UI;
namespace KnottyDays.Game;

/// <summary>
/// The convention every panel of the game follows, written once: the panel's canvas group (the one
/// set in the scene, else the one on its own object) is made visible and clickable when the panel is
/// entered and invisible and unclickable when it exits. The first push of a panel is the start-up
/// warm-up, which only has to make the panel manager find and cache it: that entry shows the panel
/// and stops; every later entry goes on to <see cref="OnEnterAgain"/>, where a panel does its real
/// entry work (animations, advertisements, tutorials, level clean-up).
/// </summary>
/// <remarks>
/// A panel with more to do on entry or exit overrides <see cref="OnEnter"/> or <see cref="OnExit"/>
/// and calls the base version; one whose entry does something else to its group (the invisible
/// advertisement area) overrides <see cref="OnEnter"/> without it and uses <see cref="TakeFirstPush"/>.
/// </remarks>
public abstract class CanvasGroupPanel : BasePanel
{
    // The field name is what scene files write ("canvasGroup:"), for every panel alike.
    [SerializeField]
    private CanvasGroup? canvasGroup;

    private bool mFirstPush = true;

    /// <summary>The panel's canvas group: the one set in the scene, else the one on its own object.</summary>
    protected CanvasGroup? PanelGroup => canvasGroup ??= GetComponent<CanvasGroup>();

    protected override void OnStart()
    {
        base.OnStart();
        _ = PanelGroup;
    }

    /// <summary>Shows the panel; the warm-up entry stops there, later ones go on to <see cref="OnEnterAgain"/>.</summary>
    public override void OnEnter()
    {
        ShowGroup();
        if (!TakeFirstPush())
        {
            OnEnterAgain();
        }
    }

    /// <summary>The panel's real entry work, run at every entry but the start-up warm-up.</summary>
    protected virtual void OnEnterAgain()
    {
    }

    /// <summary>Hides the panel.</summary>
    public override void OnExit() => HideGroup();

    /// <summary>True at the panel's first push only (the warm-up): clears the first-push flag.</summary>
    protected bool TakeFirstPush()
    {
        if (!mFirstPush)
        {
            return false;
        }

        mFirstPush = false;
        return true;
    }

    /// <summary>Visible and clickable.</summary>
    protected void ShowGroup()
    {
        if (PanelGroup is { } group)
        {
            group.Alpha = 1f;
            group.BlocksRaycasts = true;
        }
    }

    /// <summary>Invisible and not clickable.</summary>
    protected void HideGroup()
    {
        if (PanelGroup is { } group)
        {
            group.BlocksRaycasts = false;
            group.Alpha = 0f;
        }
    }
}
