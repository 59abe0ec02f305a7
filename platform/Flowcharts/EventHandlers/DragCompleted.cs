using KnottyDays.Platform.Physics;

namespace KnottyDays.Platform.Flowcharts;

/// <summary>
/// Starts its block when its draggable is released over its target collider. It follows the
/// draggable's contacts itself (<see cref="overTarget"/>) and registers with the draggable so the
/// draggable knows the release completed a drag. Subclasses (drop targets of the inventory) override
/// the three steps.
/// </summary>
[EventHandlerInfo("Sprite", "Drag Completed", "The block runs when the draggable object is released over the target collider.")]
public class DragCompleted : BlockEventHandler
{
    /// <summary>The draggable listened to.</summary>
    public Draggable2D? draggableObject;

    /// <summary>The collider the draggable must be released over.</summary>
    public Collider2D? targetObject;

    /// <summary>True while the draggable touches the target.</summary>
    [NonSerialized]
    public bool overTarget;

    [NonSerialized]
    protected EventDispatcher? eventDispatcher;

    [NonSerialized]
    private Draggable2D? _registeredWith;

    protected internal override void OnEnable()
    {
        eventDispatcher = EventDispatcher.Current;
        eventDispatcher.AddListener<DragCompletedEvent>(OnDragCompletedEvent);
        eventDispatcher.AddListener<DragEnteredEvent>(OnDragEnteredEvent);
        eventDispatcher.AddListener<DragExitedEvent>(OnDragExitedEvent);
        Register();
    }

    /// <summary>Registers with the draggable (again after <see cref="draggableObject"/> changed).</summary>
    protected void Register()
    {
        if (_registeredWith == draggableObject)
        {
            return;
        }

        _registeredWith?.UnregisterHandler(this);
        _registeredWith = draggableObject;
        _registeredWith?.RegisterHandler(this);
    }

    protected internal override void OnDisable()
    {
        if (eventDispatcher is not null)
        {
            eventDispatcher.RemoveListener<DragCompletedEvent>(OnDragCompletedEvent);
            eventDispatcher.RemoveListener<DragEnteredEvent>(OnDragEnteredEvent);
            eventDispatcher.RemoveListener<DragExitedEvent>(OnDragExitedEvent);
        }

        _registeredWith?.UnregisterHandler(this);
        _registeredWith = null;
        eventDispatcher = null;
        overTarget = false;
    }

    private void OnDragCompletedEvent(DragCompletedEvent evt) => OnDragCompleted(evt.DraggableObject);

    private void OnDragEnteredEvent(DragEnteredEvent evt) => OnDragEntered(evt.DraggableObject, evt.TargetCollider);

    private void OnDragExitedEvent(DragExitedEvent evt) => OnDragExited(evt.DraggableObject, evt.TargetCollider);

    /// <summary>True while the draggable is over the target; the draggable asks this on release.</summary>
    public virtual bool IsOverTarget() => overTarget;

    public virtual void OnDragEntered(Draggable2D draggable, Collider2D collider)
    {
        if (targetObject != null && draggableObject != null && draggable == draggableObject && collider == targetObject)
        {
            overTarget = true;
            Register();
        }
    }

    public virtual void OnDragExited(Draggable2D draggable, Collider2D collider)
    {
        if (targetObject != null && draggableObject != null && draggable == draggableObject && collider == targetObject)
        {
            overTarget = false;
        }
    }

    /// <summary>
    /// On release over the target: clears <see cref="overTarget"/> (no exit may follow when the
    /// draggable is hidden by the block) and starts the block.
    /// </summary>
    public virtual void OnDragCompleted(Draggable2D draggable)
    {
        if (draggableObject != null && draggable == draggableObject && overTarget)
        {
            overTarget = false;
            ExecuteBlock();
        }
    }

    public override string GetSummary() =>
        draggableObject == null ? "Error: No draggable object" : targetObject == null ? "Error: No target collider" : draggableObject.Name + " : " + targetObject.Name;
}
