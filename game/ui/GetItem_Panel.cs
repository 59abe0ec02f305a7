using KnottyDays.Platform.Core;
using KnottyDays.Platform.UI;
namespace KnottyDays.Game;

/// <summary>Shows the item the player just received.</summary>
public class GetItem_Panel : BasePanel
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
