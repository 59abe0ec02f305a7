using KnottyDays.Platform.Core;
namespace KnottyDays.Game;

/// <summary>The view of an item in an inventory slot.</summary>
public sealed class UIItem : Behaviour
{
    /// <summary>The slot that holds this view.</summary>
    public ItemSlot? Slot { get; set; }
}
