using System.Numerics;
using KnottyDays.Platform.Core;
using KnottyDays.Platform.Diagnostics;

namespace KnottyDays.Platform.Inputs;

/// <summary>
/// Turns raw pointer input into pointer events on scene and UI objects: down, up, click (with a
/// consecutive-click count), enter/exit, begin drag/drag/end drag/drop and scroll. The objects under
/// the pointer come from the raycasters in their order; a handler is looked for on the hit object,
/// then its parents, and the first object with an enabled handler of the kind gets the event.
/// </summary>
public sealed class EventSystem
{
    private readonly Engine _engine;
    private readonly List<(IRaycaster Raycaster, int Order)> _raycasters = [];
    private readonly List<RaycastResult> _results = new(16);
    private readonly PointerEventData _data = new();
    private SceneObject? _lastPress;
    private Vector2 _lastClickPosition;

    internal EventSystem(Engine engine)
    {
        _engine = engine;
        SceneRaycaster = new SceneRaycaster();
        AddRaycaster(SceneRaycaster, SceneRaycasterOrder);
    }

    /// <summary>The order of the built-in scene raycaster; add UI raycasters with a lower order so they go first.</summary>
    public const int SceneRaycasterOrder = 100;

    /// <summary>The running engine's event system.</summary>
    public static EventSystem Current => Engine.Current.EventSystem;

    public SceneRaycaster SceneRaycaster { get; }

    /// <summary>False: pointer input is ignored.</summary>
    public bool Enabled { get; set; } = true;

    public bool MultiTouchEnabled { get; set; } = true;

    /// <summary>Logical pixels a press must move before it becomes a drag.</summary>
    public float DragThreshold { get; set; } = 10f;

    /// <summary>Longest pause between two clicks that still counts them as consecutive.</summary>
    public float MultiClickTime { get; set; } = 0.3f;

    /// <summary>Farthest two consecutive clicks may lie apart, in logical pixels.</summary>
    public float MultiClickDistance { get; set; } = 40f;

    /// <summary>The pointer state handed to handlers.</summary>
    public PointerEventData PointerData => _data;

    /// <summary>The object last pressed (null after pressing empty space).</summary>
    public SceneObject? SelectedObject { get; private set; }

    public void SetSelectedObject(SceneObject? obj) => SelectedObject = obj;

    /// <summary>True when the pointer is over an object some raycaster hits.</summary>
    public bool IsPointerOverObject => _data.PointerEnter is { IsDestroyed: false };

    public void AddRaycaster(IRaycaster raycaster, int order = 0)
    {
        ArgumentNullException.ThrowIfNull(raycaster);
        RemoveRaycaster(raycaster);
        var index = _raycasters.Count;
        while (index > 0 && _raycasters[index - 1].Order > order)
        {
            index--;
        }

        _raycasters.Insert(index, (raycaster, order));
    }

    public void RemoveRaycaster(IRaycaster raycaster) => _raycasters.RemoveAll(r => ReferenceEquals(r.Raycaster, raycaster));

    /// <summary>Every hit under a screen point: raycasters in order, each topmost first.</summary>
    public void RaycastAll(Vector2 screenPosition, List<RaycastResult> results)
    {
        ArgumentNullException.ThrowIfNull(results);
        results.Clear();
        for (var i = 0; i < _raycasters.Count; i++)
        {
            _raycasters[i].Raycaster.Raycast(screenPosition, results);
        }
    }

    /// <summary>The pointer-event stage of the frame.</summary>
    internal void Process(IInput input)
    {
        if (!Enabled)
        {
            return;
        }

        var count = input.PointerEventCount;
        for (var i = 0; i < count; i++)
        {
            var e = input.GetPointerEvent(i);
            Move(e.Position);
            if (e.Kind == PointerInputKind.Down)
            {
                Down(e.Button);
            }
            else if (e.Kind == PointerInputKind.Up)
            {
                Up();
            }
        }

        var scroll = input.ScrollDelta;
        if (scroll != Vector2.Zero)
        {
            _data.ScrollDelta = scroll;
            var target = FindHandler<IScrollHandler>(_data.PointerEnter);
            if (target is not null)
            {
                Send(target, static (h, d) => ((IScrollHandler)h).OnScroll(d), typeof(IScrollHandler));
            }

            _data.ScrollDelta = Vector2.Zero;
        }
    }

    private void Move(Vector2 position)
    {
        _data.Delta = position - _data.Position;
        _data.Position = position;
        RaycastAll(position, _results);
        var hit = _results.Count > 0 ? _results[0] : default;
        _results.Clear();
        _data.PointerCurrentRaycast = hit;
        _data.WorldPosition = hit.IsValid ? hit.WorldPosition : PointerWorldPosition(position);
        UpdateHover(hit.Object);

        if (!_data.IsPointerDown)
        {
            return;
        }

        if (_data.PointerDrag is { IsDestroyed: false } && !_data.Dragging &&
            Vector2.Distance(position, _data.PressPosition) >= DragThreshold)
        {
            _data.Dragging = true;
            _data.EligibleForClick = false;
            Send(_data.PointerDrag, static (h, d) => ((IBeginDragHandler)h).OnBeginDrag(d), typeof(IBeginDragHandler));
            if (!ReferenceEquals(_data.PointerPress, _data.PointerDrag) && _data.PointerPress is not null)
            {
                Send(_data.PointerPress, static (h, d) => ((IPointerUpHandler)h).OnPointerUp(d), typeof(IPointerUpHandler));
                _data.PointerPress = null;
            }
        }

        if (_data.Dragging && _data.Delta != Vector2.Zero && _data.PointerDrag is { IsDestroyed: false })
        {
            Send(_data.PointerDrag, static (h, d) => ((IDragHandler)h).OnDrag(d), typeof(IDragHandler));
        }
    }

    private Vector3 PointerWorldPosition(Vector2 position)
    {
        var camera = _engine.Cameras.Main;
        return camera is null ? new Vector3(position, 0f) : camera.ScreenToWorldPoint(new Vector3(position, 0f));
    }

    private void Down(PointerButton button)
    {
        if (_data.IsPointerDown)
        {
            // A release got lost (focus change, device hiccup): finish the old press first.
            Up();
        }

        var now = _engine.Time.unscaledTime;
        var hit = _data.PointerCurrentRaycast.Object;
        _data.IsPointerDown = true;
        _data.Button = button;
        _data.PressPosition = _data.Position;
        _data.PointerPressRaycast = _data.PointerCurrentRaycast;
        _data.EligibleForClick = true;
        _data.Dragging = false;
        _data.Delta = Vector2.Zero;

        var press = FindHandler<IPointerDownHandler>(hit);
        var clickTarget = FindHandler<IPointerClickHandler>(hit);
        press ??= clickTarget;

        if (press is not null && ReferenceEquals(press, _lastPress) && now - _data.ClickTime < MultiClickTime &&
            Vector2.Distance(_data.Position, _lastClickPosition) <= MultiClickDistance)
        {
            _data.ClickCount++;
        }
        else
        {
            _data.ClickCount = 1;
        }

        _data.ClickTime = (float)now;
        _lastClickPosition = _data.Position;
        _lastPress = press;
        _data.PointerPress = press;
        _data.PointerDrag = FindHandler<IDragHandler>(hit);
        SelectedObject = press ?? hit;

        if (press is not null)
        {
            Send(press, static (h, d) => ((IPointerDownHandler)h).OnPointerDown(d), typeof(IPointerDownHandler));
        }
    }

    private void Up()
    {
        if (!_data.IsPointerDown)
        {
            return;
        }

        _data.IsPointerDown = false;
        var hit = _data.PointerCurrentRaycast.Object;
        var press = _data.PointerPress;
        if (press is { IsDestroyed: false })
        {
            Send(press, static (h, d) => ((IPointerUpHandler)h).OnPointerUp(d), typeof(IPointerUpHandler));
            var clickTarget = FindHandler<IPointerClickHandler>(hit);
            if (_data.EligibleForClick && ReferenceEquals(clickTarget, press))
            {
                Send(press, static (h, d) => ((IPointerClickHandler)h).OnPointerClick(d), typeof(IPointerClickHandler));
            }
        }

        if (_data.Dragging)
        {
            var drop = FindHandler<IDropHandler>(hit);
            if (drop is not null)
            {
                Send(drop, static (h, d) => ((IDropHandler)h).OnDrop(d), typeof(IDropHandler));
            }

            if (_data.PointerDrag is { IsDestroyed: false })
            {
                Send(_data.PointerDrag, static (h, d) => ((IEndDragHandler)h).OnEndDrag(d), typeof(IEndDragHandler));
            }
        }

        _data.PointerPress = null;
        _data.PointerDrag = null;
        _data.Dragging = false;
        _data.EligibleForClick = false;
    }

    private void UpdateHover(SceneObject? target)
    {
        var old = _data.PointerEnter;
        if (ReferenceEquals(old, target))
        {
            return;
        }

        // The nearest object above (or at) both: it and its parents keep the pointer.
        Transform? common = null;
        if (old is { IsDestroyed: false } && target is not null)
        {
            for (var t = old.Transform; t is not null; t = t.parent)
            {
                if (target.Transform.IsChildOf(t))
                {
                    common = t;
                    break;
                }
            }
        }

        _data.PointerEnter = target;
        if (old is { IsDestroyed: false })
        {
            for (var t = old.Transform; t is not null && !ReferenceEquals(t, common); t = t.parent)
            {
                Send(t.SceneObject, static (h, d) => ((IPointerExitHandler)h).OnPointerExit(d), typeof(IPointerExitHandler));
            }
        }

        if (target is not null)
        {
            for (var t = target.Transform; t is not null && !ReferenceEquals(t, common); t = t.parent)
            {
                Send(t.SceneObject, static (h, d) => ((IPointerEnterHandler)h).OnPointerEnter(d), typeof(IPointerEnterHandler));
            }
        }
    }

    /// <summary>The hit object or the nearest parent with an enabled handler of the kind.</summary>
    public static SceneObject? FindHandler<T>(SceneObject? obj)
        where T : class
    {
        for (var t = obj?.Transform; t is not null; t = t.parent)
        {
            var o = t.SceneObject;
            if (o.IsDestroyed || !o.IsLive)
            {
                continue;
            }

            foreach (var c in o.components)
            {
                if (c is T && c is Behaviour { IsActiveAndEnabled: true })
                {
                    return o;
                }
            }
        }

        return null;
    }

    /// <summary>Calls every enabled handler of the kind on the target object.</summary>
    private void Send(SceneObject target, Action<object, PointerEventData> call, Type kind)
    {
        if (target.IsDestroyed)
        {
            return;
        }

        var components = target.components;
        var count = components.Count;
        for (var i = 0; i < count && i < components.Count; i++)
        {
            var c = components[i];
            if (c is Behaviour { IsActiveAndEnabled: true } b && kind.IsInstanceOfType(c))
            {
                _data.Reset();
                try
                {
                    call(c, _data);
                }
                catch (Exception e)
                {
                    Log.Error($"{b.GetType().Name} pointer handler on '{b.Name}' failed: {e}");
                }
            }
        }
    }
}
