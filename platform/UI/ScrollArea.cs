using System.Numerics;
using KnottyDays.Platform.Core;
using KnottyDays.Platform.Inputs;

namespace KnottyDays.Platform.UI;

/// <summary>
/// Lets the player drag (or scroll with the wheel) a <see cref="Content"/> rectangle inside a
/// <see cref="Viewport"/>, horizontally and/or vertically, clamped or elastic at the ends, gliding on
/// with inertia after release. Its drag handlers are virtual, and other components on the same object
/// that handle begin drag and end drag receive those events too (page snapping is built that way; call
/// <see cref="StopMovement"/> when snapping so the glide does not carry the content on). The viewport
/// usually carries a <see cref="RectMask"/>. Movement runs on real time, so pausing the game does not
/// freeze scrolling.
/// </summary>
public class ScrollArea : Behaviour, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    [SerializeField]
    private RectTransform? content;

    [SerializeField]
    private RectTransform? viewport;

    [SerializeField]
    private bool horizontal = true;

    [SerializeField]
    private bool vertical = true;

    [SerializeField]
    private ScrollMovementType movementType = ScrollMovementType.Elastic;

    [SerializeField]
    private float elasticity = 0.1f;

    [SerializeField]
    private bool inertia = true;

    [SerializeField]
    private float decelerationRate = 0.135f;

    [SerializeField]
    private float scrollSensitivity = 30f;

    [SerializeField]
    private UIEvent<Vector2> onValueChanged = new();

    private Vector2 _pointerStart;
    private Vector2 _contentStart;
    private Vector2 _velocity;
    private Vector2 _previousPosition;
    private Vector2 _springVelocity;
    private bool _dragging;
    private bool _hasPrevious;

    public RectTransform? Content
    {
        get => content;
        set => content = value;
    }

    /// <summary>The visible window; null: the scroll area's own rectangle.</summary>
    public RectTransform? Viewport
    {
        get => viewport;
        set => viewport = value;
    }

    public bool Horizontal
    {
        get => horizontal;
        set => horizontal = value;
    }

    public bool Vertical
    {
        get => vertical;
        set => vertical = value;
    }

    public ScrollMovementType MovementType
    {
        get => movementType;
        set => movementType = value;
    }

    /// <summary>Seconds (roughly) an elastic overshoot takes to spring back.</summary>
    public float Elasticity
    {
        get => elasticity;
        set => elasticity = MathF.Max(0.001f, value);
    }

    public bool Inertia
    {
        get => inertia;
        set => inertia = value;
    }

    /// <summary>Fraction of the glide speed left after one second.</summary>
    public float DecelerationRate
    {
        get => decelerationRate;
        set => decelerationRate = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Canvas units per wheel notch.</summary>
    public float ScrollSensitivity
    {
        get => scrollSensitivity;
        set => scrollSensitivity = value;
    }

    /// <summary>Glide speed in canvas units per second.</summary>
    public Vector2 Velocity
    {
        get => _velocity;
        set => _velocity = value;
    }

    public bool IsDragging => _dragging;

    /// <summary>Raised with <see cref="NormalizedPosition"/> whenever the content moved.</summary>
    public UIEvent<Vector2> OnValueChanged
    {
        get => onValueChanged;
        set => onValueChanged = value ?? new UIEvent<Vector2>();
    }

    private RectTransform View => viewport ?? (RectTransform)Transform;

    /// <summary>Where the view is over the content: 0 at the left/bottom end, 1 at the right/top end, per axis.</summary>
    public Vector2 NormalizedPosition
    {
        get
        {
            if (content is null)
            {
                return Vector2.Zero;
            }

            Bounds(out var view, out var c);
            return new Vector2(Normalized(view.XMin, c.XMin, c.Width - view.Width), Normalized(view.YMin, c.YMin, c.Height - view.Height));
        }

        set
        {
            if (content is null)
            {
                return;
            }

            Bounds(out var view, out var c);
            var delta = Vector2.Zero;
            var scrollW = c.Width - view.Width;
            var scrollH = c.Height - view.Height;
            if (scrollW > 0f)
            {
                delta.X = view.XMin - (Unit(value.X) * scrollW) - c.XMin;
            }

            if (scrollH > 0f)
            {
                delta.Y = view.YMin - (Unit(value.Y) * scrollH) - c.YMin;
            }

            SetContentPosition(content.AnchoredPosition + delta);
        }
    }

    // 0..1, and a value that is not a number (a script's NaN) counts as the start.
    private static float Unit(float v) => float.IsNaN(v) ? 0f : Math.Clamp(v, 0f, 1f);

    private static float Normalized(float viewMin, float contentMin, float scrollable) =>
        scrollable <= 0f ? 0f : Math.Clamp((viewMin - contentMin) / scrollable, 0f, 1f);

    /// <summary>Stops the glide and any spring-back.</summary>
    public void StopMovement()
    {
        _velocity = Vector2.Zero;
        _springVelocity = Vector2.Zero;
    }

    public virtual void OnBeginDrag(PointerEventData eventData)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        if (eventData.Button != PointerButton.Left || content is null || !IsActiveAndEnabled)
        {
            return;
        }

        // From where the press was, not where the drag threshold was passed: the content stays under the finger.
        if (!UIPointer.ScreenToLocal(View, eventData.PressPosition, out _pointerStart))
        {
            return;
        }

        _contentStart = content.AnchoredPosition;
        _dragging = true;
        StopMovement();
    }

    public virtual void OnDrag(PointerEventData eventData)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        if (!_dragging || content is null || !UIPointer.ScreenToLocal(View, eventData.Position, out var local))
        {
            return;
        }

        var position = _contentStart + (local - _pointerStart);
        // Past an end: clamped stops there; elastic lets the content follow less and less the further it is pulled.
        var offset = Offset(position - content.AnchoredPosition);
        position += offset;
        if (movementType == ScrollMovementType.Elastic)
        {
            var viewSize = View.Size;
            if (offset.X != 0f)
            {
                position.X -= RubberDelta(offset.X, viewSize.X);
            }

            if (offset.Y != 0f)
            {
                position.Y -= RubberDelta(offset.Y, viewSize.Y);
            }
        }

        SetContentPosition(position);
    }

    public virtual void OnEndDrag(PointerEventData eventData) => _dragging = false;

    public virtual void OnScroll(PointerEventData eventData)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        if (content is null || !IsActiveAndEnabled)
        {
            return;
        }

        var delta = eventData.ScrollDelta;
        if (vertical && !horizontal && MathF.Abs(delta.X) > MathF.Abs(delta.Y))
        {
            delta.Y = delta.X;
        }

        if (horizontal && !vertical && MathF.Abs(delta.Y) > MathF.Abs(delta.X))
        {
            delta.X = delta.Y;
        }

        // Wheel up shows what lies above: the content moves down.
        var position = content.AnchoredPosition + new Vector2(delta.X, -delta.Y) * scrollSensitivity;
        if (movementType == ScrollMovementType.Clamped)
        {
            position += Offset(position - content.AnchoredPosition);
        }

        SetContentPosition(position);
    }

    protected internal override void OnLateUpdate()
    {
        if (content is null)
        {
            return;
        }

        var dt = Engine.Time.unscaledDeltaTime;
        var position = content.AnchoredPosition;
        var offset = Offset(Vector2.Zero);
        if (!_dragging && (offset != Vector2.Zero || _velocity != Vector2.Zero) && dt > 0f)
        {
            for (var axis = 0; axis < 2; axis++)
            {
                var off = axis == 0 ? offset.X : offset.Y;
                var v = axis == 0 ? _velocity.X : _velocity.Y;
                var p = axis == 0 ? position.X : position.Y;
                var spring = axis == 0 ? _springVelocity.X : _springVelocity.Y;
                if (movementType == ScrollMovementType.Elastic && off != 0f)
                {
                    p = SmoothDamp(p, p + off, ref spring, elasticity, dt);
                    if (MathF.Abs(spring) < 1f && MathF.Abs(off) < 0.5f)
                    {
                        p += off;
                        spring = 0f;
                    }

                    v = 0f;
                }
                else if (inertia)
                {
                    v *= MathF.Pow(decelerationRate, dt);
                    if (MathF.Abs(v) < 1f)
                    {
                        v = 0f;
                    }

                    p += v * dt;
                }
                else
                {
                    v = 0f;
                }

                if (axis == 0)
                {
                    _velocity.X = v;
                    position.X = p;
                    _springVelocity.X = spring;
                }
                else
                {
                    _velocity.Y = v;
                    position.Y = p;
                    _springVelocity.Y = spring;
                }
            }

            if (movementType == ScrollMovementType.Clamped)
            {
                position += Offset(position - content.AnchoredPosition);
            }

            SetContentPosition(position);
        }

        var now = content.AnchoredPosition;
        if (_dragging && inertia && _hasPrevious && dt > 0f)
        {
            var measured = (now - _previousPosition) / dt;
            _velocity = Vector2.Lerp(_velocity, measured, Math.Clamp(dt * 10f, 0f, 1f));
        }

        if (_hasPrevious && now != _previousPosition)
        {
            onValueChanged.Invoke(NormalizedPosition);
        }

        _previousPosition = now;
        _hasPrevious = true;
    }

    protected internal override void OnDisable()
    {
        _dragging = false;
        StopMovement();
    }

    private void SetContentPosition(Vector2 position)
    {
        if (content is null)
        {
            return;
        }

        var current = content.AnchoredPosition;
        if (!horizontal)
        {
            position.X = current.X;
        }

        if (!vertical)
        {
            position.Y = current.Y;
        }

        if (position != current)
        {
            content.AnchoredPosition = position;
        }
    }

    /// <summary>The view's and the content's rectangles in the view's local space (content no smaller than the view, aligned by its pivot).</summary>
    private void Bounds(out Rect view, out Rect contentBounds)
    {
        var v = View;
        view = v.Rect;
        if (content is null)
        {
            contentBounds = view;
            return;
        }

        Span<Vector3> corners = stackalloc Vector3[4];
        content.GetWorldCorners(corners);
        var toView = v.WorldToLocalMatrix;
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        for (var i = 0; i < 4; i++)
        {
            var p = Vector3.Transform(corners[i], toView);
            min = Vector2.Min(min, new Vector2(p.X, p.Y));
            max = Vector2.Max(max, new Vector2(p.X, p.Y));
        }

        var size = max - min;
        var pivot = content.Pivot;
        if (size.X < view.Width)
        {
            min.X -= (view.Width - size.X) * pivot.X;
            size.X = view.Width;
        }

        if (size.Y < view.Height)
        {
            min.Y -= (view.Height - size.Y) * pivot.Y;
            size.Y = view.Height;
        }

        contentBounds = new Rect(min, size);
    }

    /// <summary>How far the content, moved by <paramref name="delta"/>, would have to move back to cover the view.</summary>
    private Vector2 Offset(Vector2 delta)
    {
        if (movementType == ScrollMovementType.Unrestricted || content is null)
        {
            return Vector2.Zero;
        }

        Bounds(out var view, out var c);
        var offset = Vector2.Zero;
        if (horizontal)
        {
            var min = c.XMin + delta.X;
            var max = c.XMax + delta.X;
            if (min > view.XMin + 0.001f)
            {
                offset.X = view.XMin - min;
            }
            else if (max < view.XMax - 0.001f)
            {
                offset.X = view.XMax - max;
            }
        }

        if (vertical)
        {
            var min = c.YMin + delta.Y;
            var max = c.YMax + delta.Y;
            if (min > view.YMin + 0.001f)
            {
                offset.Y = view.YMin - min;
            }
            else if (max < view.YMax - 0.001f)
            {
                offset.Y = view.YMax - max;
            }
        }

        return offset;
    }

    /// <summary>How far the content goes when pulled <paramref name="overStretching"/> past its end: less and less the further.</summary>
    private static float RubberDelta(float overStretching, float viewSize) =>
        viewSize <= 0f ? 0f : (1f - (1f / ((MathF.Abs(overStretching) * 0.55f / viewSize) + 1f))) * viewSize * MathF.Sign(overStretching);

    private static float SmoothDamp(float current, float target, ref float velocity, float smoothTime, float dt)
    {
        smoothTime = MathF.Max(0.0001f, smoothTime);
        var omega = 2f / smoothTime;
        var x = omega * dt;
        var exp = 1f / (1f + x + (0.48f * x * x) + (0.235f * x * x * x));
        var change = current - target;
        var temp = (velocity + (omega * change)) * dt;
        velocity = (velocity - (omega * temp)) * exp;
        var result = target + ((change + temp) * exp);
        if ((target - current > 0f) == (result > target))
        {
            result = target;
            velocity = (result - target) / dt;
        }

        return result;
    }

    protected internal override void OnDeserialized() => onValueChanged ??= new UIEvent<Vector2>();
}
