namespace KnottyDays.Game;

/// <summary>The second tutorial, over the level select (shown once per installation).</summary>
public class XinShouJiaoCheng_Panel2 : TutorialPanel
{
    protected override string AnimationState => "xinShouJiaoCheng2";

    protected override UIPanelType PanelType => UIPanelType.XinShouJiaoCheng_Panel2;
}
