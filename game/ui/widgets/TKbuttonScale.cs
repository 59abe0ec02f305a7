/*
 * Sets the object's scale to scaleValue on press and back to one on click or when the pointer
 * leaves, so sliding off the button before releasing also restores its size.
 */
using System.Numerics;
using KnottyDays.Platform.Core;
using KnottyDays.Platform.Inputs;
namespace KnottyDays.Game;

/// <summary>Shrinks a button while it is pressed.</summary>
public class TKbuttonScale : Behaviour, IPointerDownHandler, IPointerClickHandler, IPointerExitHandler
{
    public float scaleValue = 0.9f;

    public void OnPointerDown(PointerEventData eventData) => Transform.LocalScale = new Vector3(scaleValue, scaleValue, scaleValue);

    public void OnPointerClick(PointerEventData eventData) => Transform.LocalScale = Vector3.One;

    public void OnPointerExit(PointerEventData eventData) => Transform.LocalScale = Vector3.One;
}
