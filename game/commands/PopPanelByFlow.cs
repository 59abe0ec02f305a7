/*
 * Takes the top panel off the UIManager, or all panels when IsPopAll is set, then continues the
 * block; no panel is chosen by name.
 */
using KnottyDays.Platform.Flowcharts;
namespace KnottyDays.Game;

[CommandInfo("UIPanel", "PopPanel", "把PanelName的UIPanel界面隐藏")]
public sealed class PopPanelByFlow : Command
{
    public bool IsPopAll;

    public override void Execute()
    {
        if (IsPopAll)
        {
            UIManager.Instance.PopAllPanel();
        }
        else
        {
            UIManager.Instance.PopPanel();
        }

        Continue();
    }

    public override string GetSummary() => IsPopAll ? "Pop all" : "Pop top";
}
