namespace KnottyDays.Platform.Inputs;

/// <summary>Pointer event: the pointer moved during a drag of this object.</summary>
public interface IDragHandler
{
    void OnDrag(PointerEventData eventData);
}
