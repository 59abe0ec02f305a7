namespace KnottyDays.Game;

/// <summary>The achievement cards.</summary>
public class Achievement_Panel : CanvasGroupPanel
{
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
