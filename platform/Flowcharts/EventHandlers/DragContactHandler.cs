using KnottyDays.Platform.Physics;

namespace KnottyDays.Platform.Flowcharts;

/// <summary>
/// Base of the handlers that start their block when their draggable starts or stops touching their
/// target collider (<typeparamref name="TEvent"/> says which).
/// </summary>
public abstract class DragContactHandler<TEvent> : BlockEventHandler
    where TEvent : struct, IDragContactEvent
{
    public Draggable2D? draggableObject;

    public Collider2D? targetObject;

    [NonSerialized]
    protected EventDispatcher? eventDispatcher;

    protected internal override void OnEnable()
    {
        eventDispatcher = EventDispatcher.Current;
        eventDispatcher.AddListener<TEvent>(OnContactEvent);
    }

    protected internal override void OnDisable()
    {
        eventDispatcher?.RemoveListener<TEvent>(OnContactEvent);
        eventDispatcher = null;
    }

    private void OnContactEvent(TEvent evt) => OnContact(evt.DraggableObject, evt.TargetCollider);

    /// <summary>The contact reported by the event; the handler's own entry point.</summary>
    protected abstract void OnContact(Draggable2D draggable, Collider2D collider);

    /// <summary>Starts the block when the contact is between this handler's draggable and target.</summary>
    protected void ExecuteIfMine(Draggable2D draggable, Collider2D collider)
    {
        if (draggableObject != null && targetObject != null && draggableObject == draggable && targetObject == collider)
        {
            ExecuteBlock();
        }
    }

    public override string GetSummary() =>
        draggableObject == null ? "Error: No draggable object" : targetObject == null ? "Error: No target collider" : draggableObject.Name + " : " + targetObject.Name;
}
