using KnottyDays.Platform.Core;
using KnottyDays.Platform.Inputs;
using KnottyDays.Platform.UI;
namespace KnottyDays.Game;

/// <summary>
/// Hold to repeat: once the pointer has been down on the object for more than
/// <see cref="durationThreshold"/> seconds, <see cref="onContinuePress"/> is raised every frame until
/// it is released (or leaves the object, when <see cref="EnablePointerExit"/>). Works on UI elements
/// and on scene objects with a 2D collider.
/// </summary>
public sealed class ContinueClickDownEventTrigger : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerExitHandler
{
    [Tooltip("How long must pointer be down on this object to trigger a long press")]
    public float durationThreshold = 0.1f;

    [Tooltip("Leaving the object releases the hold")]
    public bool EnablePointerExit = true;

    [Tooltip("Raised every frame while held past the threshold")]
    public UIEvent onContinuePress = new();

    public bool isPointerDown;
    public bool longPressTriggered;
    public float timePressStarted;

    public void OnPointerDown(PointerEventData eventData)
    {
        timePressStarted = GameTime.Time;
        isPointerDown = true;
        longPressTriggered = true;
    }

    public void OnPointerUp(PointerEventData eventData) => isPointerDown = false;

    public void OnPointerExit(PointerEventData eventData)
    {
        if (EnablePointerExit)
        {
            isPointerDown = false;
        }
    }

    protected override void OnUpdate()
    {
        if (isPointerDown && longPressTriggered && GameTime.Time - timePressStarted > durationThreshold)
        {
            onContinuePress.Invoke();
        }
    }

    // A hidden object never hears its release; without this it would repeat for ever once shown again.
    protected override void OnDisable() => isPointerDown = false;
}
