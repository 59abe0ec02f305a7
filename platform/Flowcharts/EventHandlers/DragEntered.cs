/*
 * Runs its block when a drag-entered event names its own draggable and target. The base class
 * subscribes and calls OnContact, which forwards to the overridable OnDragEntered, where
 * ExecuteIfMine filters the pair.
 */
using KnottyDays.Platform.Physics;

namespace KnottyDays.Platform.Flowcharts;

/// <summary>Starts its block when its draggable starts touching its target collider.</summary>
[EventHandlerInfo("Sprite", "Drag Entered", "The block runs when the draggable object starts touching the target collider.")]
public class DragEntered : DragContactHandler<DragEnteredEvent>
{
    protected override void OnContact(Draggable2D draggable, Collider2D collider) => OnDragEntered(draggable, collider);

    public virtual void OnDragEntered(Draggable2D draggable, Collider2D collider) => ExecuteIfMine(draggable, collider);
}
