using KnottyDays.Platform.Core;
using KnottyDays.Platform.Inputs;
using KnottyDays.Platform.UI;
namespace KnottyDays.Game;

/// <summary>
/// One object, two gestures: a press held longer than <see cref="durationThreshold"/> seconds raises
/// <see cref="onLongPress"/> once (at the threshold, while still held); a press released earlier is a
/// click and raises <see cref="onClick"/>. Leaving the object ends the press without a long press.
/// </summary>
public sealed class LongPressOrClickEventTrigger : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerExitHandler, IPointerClickHandler
{
    [Tooltip("How long must pointer be down on this object to trigger a long press")]
    public float durationThreshold = 1f;

    [Tooltip("Raised once per long press")]
    public UIEvent onLongPress = new();

    [Tooltip("Raised by a click that was not a long press")]
    public UIEvent onClick = new();

    public bool isPointerDown;
    public bool longPressTriggered;
    public float timePressStarted;

    public void OnPointerDown(PointerEventData eventData)
    {
        timePressStarted = GameTime.Time;
        isPointerDown = true;
        longPressTriggered = false;
    }

    public void OnPointerUp(PointerEventData eventData) => isPointerDown = false;

    public void OnPointerExit(PointerEventData eventData) => isPointerDown = false;

    public void OnPointerClick(PointerEventData eventData)
    {
        if (!longPressTriggered)
        {
            onClick.Invoke();
        }
    }

    protected override void OnUpdate()
    {
        if (isPointerDown && !longPressTriggered && GameTime.Time - timePressStarted > durationThreshold)
        {
            longPressTriggered = true;
            onLongPress.Invoke();
        }
    }

    // A press cut short by hiding the object must not turn into a long press when it shows again.
    protected override void OnDisable() => isPointerDown = false;
}
