using KnottyDays.Platform.Core;
using KnottyDays.Platform.UI;
namespace KnottyDays.Game;

/// <summary>The hint panel: text hint and answer hint of the current level.</summary>
public class TiShi_Mall_Panel : BasePanel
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
}
