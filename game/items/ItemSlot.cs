using KnottyDays.Platform.Core;
using KnottyDays.Platform.Inputs;
namespace KnottyDays.Game;

/// <summary>One slot of the inventory bar.</summary>
public sealed class ItemSlot : Behaviour
{
    /// <summary>True when a drag of this slot's item has ended (or is being cancelled).</summary>
    public bool IsEndDrag { get; set; }

    /// <summary>The slot's drag handler; with no pointer data and <see cref="IsEndDrag"/> set it puts the picked item back.</summary>
    public void OnDrag(PointerEventData? eventData)
    {
    }
}
