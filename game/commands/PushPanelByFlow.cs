using KnottyDays.Platform.Diagnostics;
using KnottyDays.Platform.Flowcharts;
namespace KnottyDays.Game;

[CommandInfo("UIPanel", "PushPanel", "显示PanelName的UIPanel界面")]
public sealed class PushPanelByFlow : Command
{
    public string PanelName = string.Empty;

    public override void Execute()
    {
        // A name that is not a panel type is an authoring error: logged, and the block goes on.
        if (Enum.TryParse<UIPanelType>(PanelName, ignoreCase: false, out var type) && Enum.IsDefined(type) && !int.TryParse(PanelName, out _))
        {
            UIManager.Instance.PushPanel(type);
        }
        else
        {
            Log.Error($"PushPanel: '{PanelName}' is not a panel type.");
        }

        Continue();
    }

    public override string GetSummary() => PanelName;
}
