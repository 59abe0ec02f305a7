namespace KnottyDays.Game;

/// <summary>The first tutorial, over the first level played (shown once per installation).</summary>
public class XinShouJiaoCheng_Panel : TutorialPanel
{
    protected override string AnimationState => "xinShouJiaoCheng";

    protected override UIPanelType PanelType => UIPanelType.XinShouJiaoCheng_Panel;
}
