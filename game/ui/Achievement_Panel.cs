using KnottyDays.Platform;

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

    /// <summary>Shows the achievement panel over the current top panel.</summary>
    public void PushPanel()
    {
        UIManager.Instance.PushPanel(UIPanelType.Achievement_Panel);
        PlayBtAudioSound();
    }
}
