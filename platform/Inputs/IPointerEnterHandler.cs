namespace KnottyDays.Platform.Inputs;

/// <summary>Pointer event: the pointer moved onto this object or one of its children.</summary>
public interface IPointerEnterHandler
{
    void OnPointerEnter(PointerEventData eventData);
}
