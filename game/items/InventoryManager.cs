using KnottyDays.Platform.Core;
namespace KnottyDays.Game;

/// <summary>The item catalogue and the picked item.</summary>
public sealed class InventoryManager : Behaviour
{
    public static InventoryManager? Instance => SceneSingleton<InventoryManager>.GetOrFind(EngineObject.FindObjectOfType<InventoryManager>);

    /// <summary>True while an inventory item is picked up.</summary>
    public bool isPickedItem;

    public void HidePickItemInfo(bool b) => isPickedItem = isPickedItem && b;
}
