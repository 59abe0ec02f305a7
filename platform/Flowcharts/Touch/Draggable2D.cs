using System.Numerics;
using KnottyDays.Platform.Core;
using KnottyDays.Platform.Inputs;
using KnottyDays.Platform.Physics;
using KnottyDays.Platform.Rendering;

namespace KnottyDays.Platform.Flowcharts;

/// <summary>
/// Lets the player drag a scene object with a 2D collider. While dragged, trigger contacts with other
/// colliders raise <see cref="DragEnteredEvent"/> and <see cref="DragExitedEvent"/>; on release over
/// the target of a registered Drag Completed handler it raises <see cref="DragCompletedEvent"/>,
/// otherwise <see cref="DragCancelledEvent"/>. It can glide back to where the drag began.
/// <para>
/// Each pointer move runs <see cref="DoDrag"/>, which computes the pending position
/// (<see cref="newPosition"/>) and sets <see cref="updatePosition"/>; the position is applied right
/// after the step, so a subclass can override the step, clamp the pending position and set the flag.
/// Other components (inventory slots) drive a draggable through <see cref="OnBeginDrag"/>,
/// <see cref="OnDrag"/> and <see cref="OnEndDrag"/> or their screen-point forms.
/// </para>
/// </summary>
public class Draggable2D : Behaviour, IBeginDragHandler, IDragHandler, IEndDragHandler, ITriggerEnter2DHandler, ITriggerExit2DHandler
{
    [SerializeField]
    private bool dragEnabled = true;

    /// <summary>Keep x at its value when the drag began.</summary>
    public bool LockX;

    /// <summary>Keep y at its value when the drag began.</summary>
    public bool LockY;

    /// <summary>Glide back to the start when released away from every target.</summary>
    public bool returnOnCancelled;

    /// <summary>Glide back to the start after a completed drag (released over a target).</summary>
    public bool returnOnCompleted;

    /// <summary>Seconds of the glide back.</summary>
    public float returnDuration = 1f;

    /// <summary>The pending position computed by the per-move step.</summary>
    [NonSerialized]
    protected Vector3 newPosition;

    /// <summary>Set by the per-move step to ask for <see cref="newPosition"/> to be applied.</summary>
    [NonSerialized]
    protected bool updatePosition;

    [NonSerialized]
    private readonly List<DragCompleted> _handlers = [];

    [NonSerialized]
    private Vector3 _startingPosition;

    [NonSerialized]
    private Vector3 _delta;

    [NonSerialized]
    private bool _dragging;

    [NonSerialized]
    private bool _gliding;

    [NonSerialized]
    private Vector3 _glideFrom;

    [NonSerialized]
    private float _glideTime;

    public bool DragEnabled
    {
        get => dragEnabled;
        set => dragEnabled = value;
    }

    /// <summary>True between the start and the end of a drag.</summary>
    public bool IsDragging => _dragging;

    /// <summary>True while gliding back to the start.</summary>
    public bool IsReturning => _gliding;

    /// <summary>World position of the object when the current (or last) drag began.</summary>
    public Vector3 StartingPosition => _startingPosition;

    /// <summary>Drag Completed handlers that listen to this draggable (they register themselves).</summary>
    public IReadOnlyList<DragCompleted> DragCompletedHandlers => _handlers;

    public void RegisterHandler(DragCompleted handler)
    {
        if (handler is not null && !_handlers.Contains(handler))
        {
            _handlers.Add(handler);
        }
    }

    public void UnregisterHandler(DragCompleted handler) => _handlers.Remove(handler);

    // ----- pointer events and their forms for other components -----

    /// <summary>Begins a drag; the offset is taken where the pointer went down, so the object does not jump by the drag threshold.</summary>
    public void OnBeginDrag(PointerEventData eventData) => BeginDrag(eventData?.PressPosition ?? Vector2.Zero);

    public void OnDrag(PointerEventData eventData) => Drag(PositionOf(eventData));

    public void OnEndDrag(PointerEventData eventData) => EndDrag();

    /// <summary>Begins a drag with the pointer at a screen point (logical pixels).</summary>
    public void BeginDrag(Vector2 screenPosition)
    {
        if (!dragEnabled)
        {
            return;
        }

        _gliding = false;
        _dragging = true;
        DoBeginDrag(ScreenToWorld(screenPosition));
        EventDispatcher.Current.Raise(new DragStartedEvent(this));
    }

    /// <summary>Moves the drag to a screen point: runs the per-move step, then applies the pending position when asked.</summary>
    public void Drag(Vector2 screenPosition)
    {
        if (!dragEnabled || !_dragging)
        {
            return;
        }

        DoDrag(ScreenToWorld(screenPosition));
        if (updatePosition)
        {
            updatePosition = false;
            Transform.Position = newPosition;
        }
    }

    /// <summary>Ends the drag: completed over a target, cancelled otherwise.</summary>
    public void EndDrag()
    {
        if (!_dragging)
        {
            return;
        }

        _dragging = false;
        DoEndDrag();
    }

    /// <summary>Ends a drag quietly: no completed or cancelled event, no glide back (the owner put the object elsewhere).</summary>
    public void CancelDrag()
    {
        _dragging = false;
        _gliding = false;
    }

    // ----- steps a subclass can change -----

    /// <summary>Records where the drag began and the offset between pointer and object.</summary>
    protected virtual void DoBeginDrag(Vector3 pointerWorld)
    {
        _startingPosition = Transform.Position;
        _delta = _startingPosition - pointerWorld;
        _delta.Z = 0f;
    }

    /// <summary>The per-move step: computes <see cref="newPosition"/> from the pointer and sets <see cref="updatePosition"/>.</summary>
    protected virtual void DoDrag(Vector3 pointerWorld)
    {
        var p = pointerWorld + _delta;
        p.Z = Transform.Position.Z;
        if (LockX)
        {
            p.X = _startingPosition.X;
        }

        if (LockY)
        {
            p.Y = _startingPosition.Y;
        }

        newPosition = p;
        updatePosition = true;
    }

    /// <summary>Reports the release: completed when a registered handler is over its target, else cancelled; then glides back when asked.</summary>
    protected virtual void DoEndDrag()
    {
        var completed = false;
        for (var i = 0; i < _handlers.Count; i++)
        {
            var h = _handlers[i];
            if (h != null && h.IsActiveAndEnabled && h.draggableObject == this && h.IsOverTarget())
            {
                completed = true;
                break;
            }
        }

        if (completed)
        {
            EventDispatcher.Current.Raise(new DragCompletedEvent(this));
            if (returnOnCompleted)
            {
                ReturnToStart();
            }
        }
        else
        {
            EventDispatcher.Current.Raise(new DragCancelledEvent(this));
            if (returnOnCancelled)
            {
                ReturnToStart();
            }
        }
    }

    /// <summary>Glides back to where the last drag began over <see cref="returnDuration"/> seconds (at once when 0).</summary>
    public void ReturnToStart()
    {
        if (this == null || IsDestroyed)
        {
            return;
        }

        if (returnDuration <= 0f)
        {
            _gliding = false;
            Transform.Position = _startingPosition;
            return;
        }

        _gliding = true;
        _glideFrom = Transform.Position;
        _glideTime = 0f;
    }

    protected internal override void OnUpdate()
    {
        if (!_gliding)
        {
            return;
        }

        _glideTime += GameTime.DeltaTime;
        var t = Math.Clamp(_glideTime / returnDuration, 0f, 1f);
        var eased = 1f - ((1f - t) * (1f - t) * (1f - t));
        Transform.Position = Vector3.Lerp(_glideFrom, _startingPosition, eased);
        if (t >= 1f)
        {
            _gliding = false;
        }
    }

    protected internal override void OnDisable()
    {
        _dragging = false;
        if (_gliding)
        {
            _gliding = false;
            Transform.Position = _startingPosition;
        }
    }

    // ----- trigger contacts -----

    public void OnTriggerEnter2D(Collider2D other)
    {
        if (dragEnabled && _dragging && other != null)
        {
            EventDispatcher.Current.Raise(new DragEnteredEvent(this, other));
        }
    }

    public void OnTriggerExit2D(Collider2D other)
    {
        if (dragEnabled && other != null)
        {
            EventDispatcher.Current.Raise(new DragExitedEvent(this, other));
        }
    }

    private static Vector2 PositionOf(PointerEventData eventData) => eventData?.Position ?? Vector2.Zero;

    private static Vector3 ScreenToWorld(Vector2 screen)
    {
        var camera = Camera.Main;
        if (camera is null)
        {
            return new Vector3(screen, 0f);
        }

        var w = camera.ScreenToWorldPoint(new Vector3(screen, 0f));
        return new Vector3(w.X, w.Y, 0f);
    }
}
