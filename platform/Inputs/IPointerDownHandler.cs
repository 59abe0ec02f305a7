namespace KnottyDays.Platform.Inputs;

/// <summary>Pointer event: the pointer went down on this object.</summary>
public interface IPointerDownHandler
{
    void OnPointerDown(PointerEventData eventData);
}
