namespace KnottyDays.Game;

/// <summary>The inventory bar's panel (its slots and items are filled by the inventory bar).</summary>
public class ItemInventoryTab_Panel : CanvasGroupPanel
{
}
