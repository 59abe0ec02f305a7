using KnottyDays.Platform.Core;
using KnottyDays.Platform.UI;
namespace KnottyDays.Game;

/// <summary>The inventory bar's panel (its slots and items are filled by the inventory bar).</summary>
public class ItemInventoryTab_Panel : BasePanel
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
