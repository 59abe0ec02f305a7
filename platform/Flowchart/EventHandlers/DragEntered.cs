/*
 * Runs a block when a drag-entered event names both the configured draggable and the configured
 * collider. OnEnable subscribes to the current dispatcher, each event is unpacked and compared
 * with the two fields, and OnDisable unsubscribes.
 */
namespace KnottyDays.Platform;

/// <summary>Starts its block when its draggable starts touching its target collider.</summary>
[EventHandlerInfo("Sprite", "Drag Entered", "The block runs when the draggable object starts touching the target collider.")]
public class DragEntered : BlockEventHandler
{
    public Draggable2D? draggableObject;

    public Collider2D? targetObject;

    [NonSerialized]
    protected EventDispatcher? eventDispatcher;

    protected internal override void OnEnable()
    {
        // Kept in a field so that OnDisable removes the listener from this same dispatcher, even
        // if Current returns another by then.
        eventDispatcher = EventDispatcher.Current;
        eventDispatcher.AddListener<DragEnteredEvent>(OnDragEnteredEvent);
    }

    protected internal override void OnDisable()
    {
        eventDispatcher?.RemoveListener<DragEnteredEvent>(OnDragEnteredEvent);
        eventDispatcher = null;
    }

    private void OnDragEnteredEvent(DragEnteredEvent evt) => OnDragEntered(evt.DraggableObject, evt.TargetCollider);

    public virtual void OnDragEntered(Draggable2D draggable, Collider2D collider)
    {
        // A field left unset matches nothing, so a half-configured handler never runs its block.
        if (draggableObject != null && targetObject != null && draggableObject == draggable && targetObject == collider)
        {
            ExecuteBlock();
        }
    }

    public override string GetSummary() =>
        draggableObject == null ? "Error: No draggable object" : targetObject == null ? "Error: No target collider" : draggableObject.Name + " : " + targetObject.Name;
}
