using System.Globalization;
using KnottyDays.Platform.Core;
using KnottyDays.Platform.Flowcharts;
namespace KnottyDays.Game;

/// <summary>
/// Tests the item in the player's hand against <see cref="itemType"/>: a match uses one unit up and
/// goes on; no match stops the block and puts the item back, unless <see cref="IsMultiple"/> sends the
/// block to <see cref="SpecialIndex"/>, the next test of a chain (a target that takes several types;
/// the last test of the chain has <see cref="IsMultiple"/> off).
/// </summary>
[CommandInfo("Item", "ItemInteraction", "道具与场景中物品交互，判断鼠标上物品是否与点击物品类型匹配。匹配成功则执行下面逻辑")]
[ButtonColor(255, 0, 255, 255)]
public sealed class ItemInteractionByFlow : Command
{
    [Tooltip("该物体的物品类型")]
    public ItemType itemType;

    [Tooltip("是否多个物品类型交互")]
    public bool IsMultiple;

    [Tooltip("多个交互类型时跳到指定索引")]
    public int SpecialIndex;

    public override void Execute()
    {
        var inventory = InventoryManager.Instance;
        var held = inventory is { IsPickedItem: true } ? inventory.PickeUIItem?.Item : null;
        if (held is not null && held.ItemType == itemType)
        {
            ItemInventoryTab.Instance?.RemoveItem(inventory!.PickeUIItem);
            inventory!.HidePickItemInfo(false);
            Continue();
        }
        else if (held is not null && IsMultiple)
        {
            Continue(SpecialIndex);
        }
        else
        {
            inventory?.HidePickItemInfo(false);
            StopParentBlock();
        }
    }

    protected override void Validate(CommandCheck check)
    {
        if (IsMultiple)
        {
            check.CheckCommandIndex(SpecialIndex, nameof(SpecialIndex));
        }
    }

    public override string GetSummary() =>
        IsMultiple
            ? SpecialIndex < 0 ? "SpecialIndex is null " : "交互类型为：" + itemType + "不满足则跳到: " + SpecialIndex.ToString(CultureInfo.InvariantCulture)
            : "交互类型为：" + itemType;
}
