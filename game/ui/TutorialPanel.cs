using KnottyDays.Platform.Animation;
using KnottyDays.Platform.Core;
using KnottyDays.Platform.UI;
namespace KnottyDays.Game;

/// <summary>
/// A tutorial shown once per installation: plays its animation and closes with a button. The two
/// tutorials differ only in their animation state and their panel type.
/// </summary>
public abstract class TutorialPanel : CanvasGroupPanel, IDialogPanel
{
    public Button? Close_Bt;

    /// <summary>The close button: a tutorial only waits for the player to close it.</summary>
    public Button? DefaultButton => Close_Bt;
    private Animator? animator;
    public bool FirstPlayXinShouAnied;

    protected override void OnStart()
    {
        base.OnStart();
        FindAnimator();
        Close_Bt?.OnClick.AddListener(OnClickClose_Bt);
    }

    private Animator? FindAnimator() => animator ??= Transform.ChildCount > 0 ? Transform.GetChild(0).SceneObject.GetComponent<Animator>() : null;

    /// <summary>The animation state the tutorial plays (on the animator of its first child).</summary>
    protected abstract string AnimationState { get; }

    /// <summary>The panel type this tutorial is pushed as.</summary>
    protected abstract UIPanelType PanelType { get; }

    public override void OnEnter()
    {
        base.OnEnter();
        GameFacade.Instance?.ZZ?.SetActive(true);
    }

    protected override void OnEnterAgain() => PlayAni();

    public override void OnExit()
    {
        base.OnExit();
        StopAni();
        GameFacade.Instance?.ZZ?.SetActive(false);
    }

    public void PlayAni()
    {
        if (FindAnimator() is { } a)
        {
            a.Enabled = true;
            a.Play(AnimationState, -1, 0f);
        }
    }

    public void StopAni()
    {
        if (FindAnimator() is { } a)
        {
            a.Enabled = false;
        }
    }

    public void OnClickClose_Bt()
    {
        UIManager.Instance.PopPanel();
        PlayBtAudioSound();
    }

    /// <summary>Shows this tutorial again (bound by scene content).</summary>
    public void PushPanel()
    {
        UIManager.Instance.PushPanel(PanelType);
        PlayBtAudioSound();
    }
}
