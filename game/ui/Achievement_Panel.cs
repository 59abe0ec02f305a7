using KnottyDays.Platform.Core;
using KnottyDays.Platform.UI;
namespace KnottyDays.Game;

/// <summary>The achievement cards.</summary>
public class Achievement_Panel : BasePanel
{
    [SerializeField]
    private CanvasGroup? canvasGroup;

    protected override void OnStart()
    {
        base.OnStart();
        Group(ref canvasGroup, this);
    }

    public override void OnEnter() => Show(Group(ref canvasGroup, this));

    public override void OnExit() => Hide(Group(ref canvasGroup, this));

    /// <summary>Closes the panel; opened from the level select (which it replaced), it shows the level select again.</summary>
    public void OnClickClose()
    {
        UIManager.Instance.PopPanel();
        if (UIManager.Instance.Stack.Count == 0)
        {
            UIManager.Instance.PushPanel(UIPanelType.Level_Panel);
        }
    }

    /// <summary>Shows the achievement panel over the current top panel.</summary>
    public void PushPanel()
    {
        UIManager.Instance.PushPanel(UIPanelType.Achievement_Panel);
        PlayBtAudioSound();
    }
}
