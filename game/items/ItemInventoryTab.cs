using KnottyDays.Platform.Core;
using KnottyDays.Platform.Diagnostics;
namespace KnottyDays.Game;

/// <summary>The inventory bar of a level. The bar itself comes with the inventory work; the facade already calls these.</summary>
public sealed class ItemInventoryTab : Behaviour
{
    /// <summary>The bar of the running scene, or null when the scene has none.</summary>
    public static ItemInventoryTab? Instance => SceneSingleton<ItemInventoryTab>.GetOrFind(EngineObject.FindObjectOfType<ItemInventoryTab>);

    /// <summary>The item view of the slot being used, if any.</summary>
    public UIItem? CurrSlotUiItem { get; set; }

    public void RemoveAllItem() => CurrSlotUiItem = null;

    public void StoreItem(int id) => Log.Info($"Item {id} collected.");
}
