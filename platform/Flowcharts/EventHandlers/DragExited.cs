using KnottyDays.Platform.Physics;

namespace KnottyDays.Platform.Flowcharts;

/// <summary>Starts its block when its draggable stops touching its target collider.</summary>
[EventHandlerInfo("Sprite", "Drag Exited", "The block runs when the draggable object stops touching the target collider.")]
public class DragExited : DragContactHandler<DragExitedEvent>
{
    protected override void OnContact(Draggable2D draggable, Collider2D collider) => OnDragExited(draggable, collider);

    public virtual void OnDragExited(Draggable2D draggable, Collider2D collider) => ExecuteIfMine(draggable, collider);
}
