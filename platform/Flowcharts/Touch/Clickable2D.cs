using KnottyDays.Platform.Core;
using KnottyDays.Platform.Inputs;

namespace KnottyDays.Platform.Flowcharts;

/// <summary>
/// Makes a scene object with a 2D collider tappable for flowcharts: a tap raises
/// <see cref="ObjectClickedEvent"/> (Object Clicked handlers and game components such as item pick-ups
/// listen to it). On the desktop the cursor changes while the pointer is over it.
/// </summary>
public class Clickable2D : Behaviour, IPointerClickHandler, IPointerEnterHandler, IPointerExitHandler
{
    [SerializeField]
    private bool clickEnabled = true;

    /// <summary>The cursor shown while the pointer hovers over the object.</summary>
    public CursorShape hoverCursor = CursorShape.PointingHand;

    [NonSerialized]
    private bool _hovering;

    /// <summary>False: taps are ignored.</summary>
    public bool ClickEnabled
    {
        get => clickEnabled;
        set
        {
            clickEnabled = value;
            if (!value)
            {
                EndHover();
            }
        }
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (clickEnabled)
        {
            DoPointerClick();
        }
    }

    /// <summary>Raises the click as if the object had been tapped.</summary>
    public void DoPointerClick()
    {
        if (clickEnabled)
        {
            EventDispatcher.Current.Raise(new ObjectClickedEvent(this));
        }
    }

    public void OnPointerEnter(PointerEventData eventData)
    {
        if (clickEnabled)
        {
            _hovering = true;
            PointerCursor.Shape = hoverCursor;
        }
    }

    public void OnPointerExit(PointerEventData eventData) => EndHover();

    protected internal override void OnDisable() => EndHover();

    private void EndHover()
    {
        if (_hovering)
        {
            _hovering = false;
            PointerCursor.Shape = CursorShape.Default;
        }
    }
}
