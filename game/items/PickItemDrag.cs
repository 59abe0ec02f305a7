using KnottyDays.Platform.Core;
using KnottyDays.Platform.Diagnostics;
using KnottyDays.Platform.Flowcharts;
using KnottyDays.Platform.Physics;
namespace KnottyDays.Game;

/// <summary>
/// A drop target for inventory items: while the picked item is dragged over <c>targetObject</c> and
/// its type is one of <see cref="itemTypes"/>, the item lights up; released there, the block starts.
/// The block puts the item back or uses it up (normally with Item Interaction).
/// </summary>
[EventHandlerInfo("Item", "Pick Item Drag", "The block runs when the picked inventory item is dropped on the target collider and its type is one the target accepts.")]
public class PickItemDrag : DragCompleted
{
    [Tooltip("该物体的物品类型")]
    public List<ItemType> itemTypes = [];

    protected override void OnEnable()
    {
        // The draggable is the picked item of the game scene, which the level file cannot name.
        draggableObject = InventoryManager.Instance?.PickedItem?.GetComponent<Draggable2D>();
        base.OnEnable();
    }

    public override void OnDragEntered(Draggable2D draggable, Collider2D collider)
    {
        if (!IsMine(draggable, collider))
        {
            return;
        }

        if (itemTypes.Count == 0)
        {
            Log.Warning("没有选择触发物品类型");
        }

        var inventory = InventoryManager.Instance;
        if (inventory?.PickeUIItem?.Item is not { } held)
        {
            return;
        }

        for (var i = 0; i < itemTypes.Count; i++)
        {
            if (itemTypes[i] == held.ItemType)
            {
                inventory.ShowPickItemInfo();
                overTarget = true;
                return;
            }
        }
    }

    public override void OnDragExited(Draggable2D draggable, Collider2D collider)
    {
        if (IsMine(draggable, collider))
        {
            InventoryManager.Instance?.HidePickItemInfo2();
            overTarget = false;
        }
    }

    private bool IsMine(Draggable2D draggable, Collider2D collider) =>
        targetObject != null && draggable == draggableObject && collider == targetObject;

    public override string GetSummary() => targetObject == null ? "Error: No target collider" : targetObject.Name + " : " + string.Join(", ", itemTypes);
}
