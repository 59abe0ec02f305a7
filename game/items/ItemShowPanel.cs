using KnottyDays.Platform.Core;
using KnottyDays.Platform.Flowcharts;
namespace KnottyDays.Game;

/// <summary>
/// With an item of <see cref="itemType"/> in hand, the item leaves the hand without being used (the
/// next commands usually open a close-up of it; Set Pick Item Pos puts it back); otherwise the block stops.
/// </summary>
[CommandInfo("Item", "ItemShowPanel", "点击道具后出现该道具展示图界面")]
[ButtonColor(235, 191, 217, 255)]
public sealed class ItemShowPanel : Command
{
    [Tooltip("该物体的物品类型")]
    public ItemType itemType;

    public override void Execute()
    {
        if (InventoryManager.Instance is { IsPickedItem: true } inventory && inventory.PickeUIItem is { Item: { } held } view && held.ItemType == itemType)
        {
            inventory.isPickedItem = false;
            view.HideItem();
            ItemInventoryTab.Instance?.SHowAllSlot();
            Continue();
        }
        else
        {
            StopParentBlock();
        }
    }

    public override string GetSummary() => "交互类型为：" + itemType;
}
