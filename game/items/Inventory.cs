using KnottyDays.Platform.Core;
using KnottyDays.Platform.Diagnostics;
using KnottyDays.Platform.Storage;
using KnottyDays.Platform.UI;
namespace KnottyDays.Game;

/// <summary>
/// The inventory bar's contents: its slots in the order they were made. Items of one id stack in one
/// slot; a new id gets a new slot at the end, so the bar is never full, it only grows (the scene lays
/// the slots out under <see cref="father"/>, which scrolls when they do not all fit).
/// </summary>
public class Inventory : Behaviour
{
    /// <summary>The resource of the slot template.</summary>
    public const string SlotTemplatePath = TagTool.Res_Prefabs + "/Slot";

    /// <summary>A new slot is named this followed by the name of its first item.</summary>
    public const string SlotNamePrefix = "Slot_";

    /// <summary>The slots, oldest first.</summary>
    [NonSerialized]
    public List<Slot> SlotArry = [];

    /// <summary>The item view of the slot the current (or last) picked item came from.</summary>
    [NonSerialized]
    public UIItem? CurrSlotUiItem;

    /// <summary>The container new slots are placed under (its layout arranges them).</summary>
    public SceneObject? father;

    /// <summary>Puts one unit of the catalogue item <paramref name="id"/> into the bar.</summary>
    public bool StoreItem(int id) => StoreItem(InventoryManager.Instance?.GetItemById(id));

    /// <summary>Puts one unit of <paramref name="item"/> into the slot of its id, else the first empty slot, else a new slot.</summary>
    public virtual bool StoreItem(ItemBase? item)
    {
        if (item is null)
        {
            Log.Warning("要存储的物品ID不存在");
            return false;
        }

        var slot = FindSameIdSlot(item) ?? FindEmptySlot() ?? NewSlot(item);
        if (slot is null)
        {
            return false;
        }

        slot.StoreItem(item);
        OnStored(slot);
        return true;
    }

    /// <summary>Called after a unit went into <paramref name="slot"/>.</summary>
    protected virtual void OnStored(Slot slot)
    {
    }

    private Slot? NewSlot(ItemBase item)
    {
        var template = Resources.Load<SceneObject>(SlotTemplatePath);
        if (template is null)
        {
            Log.Error("无法加载资源，路径为: " + SlotTemplatePath);
            return null;
        }

        var made = Instantiate(template);
        made.Name = SlotNamePrefix + item.Name; // input scripts and tests aim at "Slot_<picture>"
        made.Transform.SetParent(father?.Transform ?? Transform, true);
        made.Transform.LocalScale = System.Numerics.Vector3.One;
        var slot = made.GetComponent<Slot>();
        if (slot is null)
        {
            Log.Error(SlotTemplatePath + " has no Slot component");
            Destroy(made);
            return null;
        }

        SlotArry.Add(slot);
        return slot;
    }

    /// <summary>The first slot without an item view.</summary>
    public Slot? FindEmptySlot()
    {
        for (var i = 0; i < SlotArry.Count; i++)
        {
            if (SlotArry[i] && SlotArry[i].ItemView is null)
            {
                return SlotArry[i];
            }
        }

        return null;
    }

    /// <summary>The first slot whose item has <paramref name="item"/>'s type.</summary>
    public Slot? FindSlot(ItemBase item) => FindFirst(item, sameId: false);

    private Slot? FindSameIdSlot(ItemBase item) => FindFirst(item, sameId: true);

    private Slot? FindFirst(ItemBase item, bool sameId)
    {
        for (var i = 0; i < SlotArry.Count; i++)
        {
            if (SlotArry[i] && SlotArry[i].ItemView?.Item is { } held && (sameId ? held.ID == item.ID : held.ItemType == item.ItemType))
            {
                return SlotArry[i];
            }
        }

        return null;
    }

    /// <summary>
    /// Uses up one unit of <paramref name="uiItem"/>'s item type. Walks the slots in order: a matching
    /// slot of two or more units loses one and the walk goes on; the first matching slot of a single
    /// unit is removed and ends it.
    /// </summary>
    public void RemoveItem(UIItem? uiItem)
    {
        if (uiItem?.Item is not { } used)
        {
            return;
        }

        for (var i = 0; i < SlotArry.Count; i++)
        {
            var slot = SlotArry[i];
            if (!slot || slot.ItemView is not { Item: { } held } view || held.ItemType != used.ItemType)
            {
                continue;
            }

            slot.CloseUsedItem();
            SHowAllSlot();
            if (view.Amount < 2)
            {
                Destroy(view.SceneObject);
                Destroy(slot.SceneObject);
                SlotArry.RemoveAt(i);
                return;
            }

            view.ReduceAmount(1);
        }
    }

    /// <summary>Empties the bar (a level starts). An empty bar leaves the picked item untouched.</summary>
    public void RemoveAllItem()
    {
        if (SlotArry.Count == 0)
        {
            return;
        }

        for (var i = 0; i < SlotArry.Count; i++)
        {
            if (SlotArry[i] is { } slot && slot && slot.ItemView is not null)
            {
                slot.ClearItemInfo();
            }
            else if (SlotArry[i])
            {
                // An empty slot would stay behind in the layout as a gap.
                Destroy(SlotArry[i].SceneObject);
            }
        }

        SlotArry.Clear();
        InventoryManager.Instance?.SendPickedItemHome();
    }

    /// <summary>Every slot takes the pointer again.</summary>
    public void SHowAllSlot()
    {
        for (var i = 0; i < SlotArry.Count; i++)
        {
            SetTakesPointer(SlotArry[i], true);
        }
    }

    /// <summary>Every slot but <paramref name="s"/> ignores the pointer.</summary>
    public void HideOtherSlot(Slot s)
    {
        for (var i = 0; i < SlotArry.Count; i++)
        {
            if (SlotArry[i] != s)
            {
                SetTakesPointer(SlotArry[i], false);
            }
        }
    }

    private static void SetTakesPointer(Slot slot, bool takes)
    {
        if (slot && slot.GetComponent<Image>() is { } image)
        {
            image.RaycastTarget = takes;
        }
    }
}
