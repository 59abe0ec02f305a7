
/*
 * Runs its block when a drag-started event names its own draggable. OnEnable subscribes to the
 * dispatcher, and the private listener hands each event to OnDragStarted, which a subclass can
 * override.
 */
namespace KnottyDays.Platform.Flowcharts;

/// <summary>Starts its block when a drag of its draggable begins.</summary>
[EventHandlerInfo("Sprite", "Drag Started", "The block runs when the player starts dragging the draggable object.")]
public class DragStarted : BlockEventHandler
{
    public Draggable2D? draggableObject;

    [NonSerialized]
    protected EventDispatcher? eventDispatcher;

    protected internal override void OnEnable()
    {
        eventDispatcher = EventDispatcher.Current;
        eventDispatcher.AddListener<DragStartedEvent>(OnDragStartedEvent);
    }

    protected internal override void OnDisable()
    {
        // Delegates for the same method and instance compare equal, so this finds the listener
        // added in OnEnable.
        eventDispatcher?.RemoveListener<DragStartedEvent>(OnDragStartedEvent);
        eventDispatcher = null;
    }

    private void OnDragStartedEvent(DragStartedEvent evt) => OnDragStarted(evt.DraggableObject);

    public virtual void OnDragStarted(Draggable2D draggable)
    {
        // The event is raised by type, not per object, so other draggables are filtered out here;
        // an unset one matches nothing.
        if (draggableObject != null && draggableObject == draggable)
        {
            ExecuteBlock();
        }
    }

    public override string GetSummary() => draggableObject != null ? draggableObject.Name : "None";
}
