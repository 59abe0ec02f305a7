using KnottyDays.Platform.Flowcharts;
namespace KnottyDays.Game;

/// <summary>
/// Puts a shown item back (the counterpart of Item Show Panel): the picked item goes home, visible
/// and not picked, and the first slot of the last picked item's type shows its view again.
/// </summary>
[CommandInfo("Item", "SetPickItemPos", "改变拾取(鼠标)物品的位置")]
public sealed class SetPickItemPos : Command
{
    public override void Execute()
    {
        if (InventoryManager.Instance?.PickeUIItem?.Item is { } last && ItemInventoryTab.Instance is { } bar)
        {
            var slots = bar.FindAllSlots();
            for (var i = 0; i < slots.Count; i++)
            {
                if (slots[i] && slots[i].ItemView is { Item: { } item } view && item.ItemType == last.ItemType)
                {
                    slots[i].CloseUsedItem();
                    InventoryManager.Instance.PickeUIItem.ShowItem();
                    view.ShowItem();
                    break;
                }
            }
        }

        Continue();
    }
}
