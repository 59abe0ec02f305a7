using KnottyDays.Platform.Core;
namespace KnottyDays.Game;

/// <summary>The item catalogue and the picked item.</summary>
public sealed class InventoryManager : Behaviour
{
    private static InventoryManager? s_instance;

    public static InventoryManager? Instance => s_instance is { IsDestroyed: false, BelongsToRunningEngine: true } ? s_instance : s_instance = EngineObject.FindObjectOfType<InventoryManager>();

    /// <summary>True while an inventory item is picked up.</summary>
    public bool isPickedItem;

    public void HidePickItemInfo(bool b) => isPickedItem = isPickedItem && b;
}
