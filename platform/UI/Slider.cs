/*
 * Turns pointer input and assigned numbers into one stored value and mirrors it in the anchors of
 * an optional fill and handle. A press or drag goes through UpdateFromPointer, which converts the
 * screen point to a fraction of the track, then through NormalizedValue and Value to Set. Set is
 * the common path for changes at run time: it clamps, stores, moves the visuals and then notifies.
 * OnPointerDown has to run before OnDrag, because it records the grab offset that the drag
 * subtracts.
 */
using System.Numerics;
using KnottyDays.Platform.Core;
using KnottyDays.Platform.Inputs;

namespace KnottyDays.Platform.UI;

/// <summary>
/// A control for a number between <see cref="MinValue"/> and <see cref="MaxValue"/> (whole numbers
/// optionally). Pressing on the track jumps the value to the pressed point; pressing on the handle
/// and dragging moves it from where it was grabbed. The fill rectangle stretches from the start of
/// the track to the value; the handle rectangle sits at the value. <see cref="OnValueChanged"/> runs
/// whenever the value changes (not for <see cref="SetValueWithoutNotify"/>).
/// </summary>
public sealed class Slider : Selectable, IDragHandler, IBeginDragHandler
{
    [SerializeField]
    private RectTransform? fillRect;

    [SerializeField]
    private RectTransform? handleRect;

    [SerializeField]
    private SliderDirection direction = SliderDirection.LeftToRight;

    [SerializeField]
    private float minValue;

    [SerializeField]
    private float maxValue = 1f;

    [SerializeField]
    private bool wholeNumbers;

    [SerializeField]
    private float value;

    [SerializeField]
    private UIEvent<float> onValueChanged = new();

    /// <summary>
    /// Pointer position minus the handle's centre, in the handle's local units; zero after a press
    /// on the track, so the handle then centres on the pointer.
    /// </summary>
    private Vector2 _grabOffset;

    public RectTransform? FillRect
    {
        get => fillRect;
        set
        {
            fillRect = value;
            UpdateVisuals();
        }
    }

    public RectTransform? HandleRect
    {
        get => handleRect;
        set
        {
            handleRect = value;
            UpdateVisuals();
        }
    }

    public SliderDirection Direction
    {
        get => direction;
        set
        {
            direction = value;
            UpdateVisuals();
        }
    }

    public float MinValue
    {
        get => minValue;
        set
        {
            // The value is re-clamped at once, so changing both ends passes through an
            // intermediate range. With 0 to 1 and value 0.5, MinValue = 10 gives 1, then MaxValue
            // = 20 gives 10, with an event each time.
            minValue = value;
            Set(this.value, true);
        }
    }

    public float MaxValue
    {
        get => maxValue;
        set
        {
            maxValue = value;
            Set(this.value, true);
        }
    }

    public bool WholeNumbers
    {
        get => wholeNumbers;
        set
        {
            wholeNumbers = value;
            Set(this.value, true);
        }
    }

    /// <summary>The value, kept inside the range (and rounded with <see cref="WholeNumbers"/>).</summary>
    public float Value
    {
        get => Clamp(value);
        set => Set(value, true);
    }

    /// <summary>The value as a fraction of the range, 0 to 1.</summary>
    public float NormalizedValue
    {
        // Ends that nearly coincide give 0 instead of dividing by zero. A descending range works
        // too: from 10 to 0, value 2 gives (2 - 10) / (0 - 10) = 0.8.
        get => MathF.Abs(maxValue - minValue) < 1e-6f ? 0f : Math.Clamp((Value - minValue) / (maxValue - minValue), 0f, 1f);
        set => Value = minValue + ((maxValue - minValue) * Math.Clamp(value, 0f, 1f));
    }

    public UIEvent<float> OnValueChanged
    {
        get => onValueChanged;
        // Null becomes an empty event because Set invokes it without a check.
        set => onValueChanged = value ?? new UIEvent<float>();
    }

    public void SetValueWithoutNotify(float newValue) => Set(newValue, false);

    private bool IsVertical => direction is SliderDirection.BottomToTop or SliderDirection.TopToBottom;

    private bool IsReversed => direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom;

    private float Clamp(float v)
    {
        // The ends are sorted first, since Math.Clamp throws when the lower bound exceeds the
        // upper.
        var lo = MathF.Min(minValue, maxValue);
        var hi = MathF.Max(minValue, maxValue);
        // NaN and both infinities become the lower bound.
        v = Math.Clamp(float.IsFinite(v) ? v : lo, lo, hi);
        // Halves round to the even neighbour: 2.5 gives 2 and 3.5 gives 4.
        return wholeNumbers ? MathF.Round(v) : v;
    }

    private void Set(float input, bool notify)
    {
        var next = Clamp(input);
        var changed = next != value;
        value = next;
        // Runs even when the value is unchanged, because a new range moves its fraction. It comes
        // before the event, so listeners find the value and visuals already updated.
        UpdateVisuals();
        if (changed && notify)
        {
            onValueChanged.Invoke(next);
        }
    }

    /// <summary>
    /// Writes only the anchors on the sliding axis. At fraction 0.25 a reversed slider fills from
    /// 0.75 to 1 and puts the handle at 0.75; otherwise the fill is 0 to 0.25 and the handle is at
    /// 0.25.
    /// </summary>
    private void UpdateVisuals()
    {
        var axis = IsVertical ? 1 : 0;
        var n = NormalizedValue;
        if (fillRect is not null)
        {
            var aMin = fillRect.AnchorMin;
            var aMax = fillRect.AnchorMax;
            SetAxis(ref aMin, axis, IsReversed ? 1f - n : 0f);
            SetAxis(ref aMax, axis, IsReversed ? 1f : n);
            fillRect.AnchorMin = aMin;
            fillRect.AnchorMax = aMax;
        }

        if (handleRect is not null)
        {
            var aMin = handleRect.AnchorMin;
            var aMax = handleRect.AnchorMax;
            var at = IsReversed ? 1f - n : n;
            SetAxis(ref aMin, axis, at);
            SetAxis(ref aMax, axis, at);
            handleRect.AnchorMin = aMin;
            handleRect.AnchorMax = aMax;
        }
    }

    private static void SetAxis(ref Vector2 v, int axis, float value)
    {
        if (axis == 0)
        {
            v.X = value;
        }
        else
        {
            v.Y = value;
        }
    }

    /// <summary>The rectangle the value is measured along: the handle's parent, else the fill's parent, else the slider.</summary>
    private RectTransform Track => handleRect?.Parent as RectTransform ?? fillRect?.Parent as RectTransform ?? (RectTransform)Transform;

    public override void OnPointerDown(PointerEventData eventData)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        base.OnPointerDown(eventData);
        if (eventData.Button != PointerButton.Left || !IsInteractable())
        {
            return;
        }

        _grabOffset = Vector2.Zero;
        if (handleRect is not null && UIPointer.ScreenToLocal(handleRect, eventData.Position, out var onHandle) && handleRect.Rect.Contains(onHandle))
        {
            // Grabbed the handle: keep the distance between the finger and the handle's centre.
            _grabOffset = onHandle - handleRect.Rect.Center;
            // Grabbing the handle leaves the value alone until a drag arrives.
            return;
        }

        UpdateFromPointer(eventData.Position);
    }

    public void OnBeginDrag(PointerEventData eventData)
    {
    }

    public void OnDrag(PointerEventData eventData)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        // Interactability is checked on each drag event, so a control disabled mid-drag stops
        // following the pointer.
        if (eventData.Button == PointerButton.Left && IsInteractable())
        {
            UpdateFromPointer(eventData.Position);
        }
    }

    private void UpdateFromPointer(Vector2 screen)
    {
        var track = Track;
        if (!UIPointer.ScreenToLocal(track, screen, out var local))
        {
            return;
        }

        local -= _grabOffset;
        var r = track.Rect;
        var length = IsVertical ? r.Height : r.Width;
        if (length <= 0f)
        {
            return;
        }

        // The fraction may fall outside 0 to 1 here; the NormalizedValue setter clamps it, which
        // holds the handle at the end. With XMin -100 and width 200, local X 50 gives 0.75, or
        // 0.25 when reversed.
        var n = IsVertical ? (local.Y - r.YMin) / length : (local.X - r.XMin) / length;
        NormalizedValue = IsReversed ? 1f - n : n;
    }

    protected internal override void OnEnable()
    {
        base.OnEnable();
        // Brings the visuals in line with the stored value without raising the event.
        Set(value, false);
    }

    protected internal override void OnDeserialized()
    {
        onValueChanged ??= new UIEvent<float>();
        value = Clamp(value);
    }
}
