/*
 * Runs a block when a drag-exited event names both the configured draggable and the configured
 * collider. The subscription lasts from OnEnable to OnDisable, and OnDragExited makes the
 * comparison for each event in between.
 */
namespace KnottyDays.Platform;

/// <summary>Starts its block when its draggable stops touching its target collider.</summary>
[EventHandlerInfo("Sprite", "Drag Exited", "The block runs when the draggable object stops touching the target collider.")]
public class DragExited : BlockEventHandler
{
    public Draggable2D? draggableObject;

    public Collider2D? targetObject;

    [NonSerialized]
    protected EventDispatcher? eventDispatcher;

    protected internal override void OnEnable()
    {
        eventDispatcher = EventDispatcher.Current;
        eventDispatcher.AddListener<DragExitedEvent>(OnDragExitedEvent);
    }

    protected internal override void OnDisable()
    {
        eventDispatcher?.RemoveListener<DragExitedEvent>(OnDragExitedEvent);
        // Cleared after unsubscribing, so a second OnDisable, or one without an earlier OnEnable,
        // does nothing.
        eventDispatcher = null;
    }

    private void OnDragExitedEvent(DragExitedEvent evt) => OnDragExited(evt.DraggableObject, evt.TargetCollider);

    public virtual void OnDragExited(Draggable2D draggable, Collider2D collider)
    {
        // Both fields must be set and both must match; an event about another pair is ignored.
        if (draggableObject != null && targetObject != null && draggableObject == draggable && targetObject == collider)
        {
            ExecuteBlock();
        }
    }

    public override string GetSummary() =>
        draggableObject == null ? "Error: No draggable object" : targetObject == null ? "Error: No target collider" : draggableObject.Name + " : " + targetObject.Name;
}
