namespace KnottyDays.Platform.Inputs;

/// <summary>Pointer event: the pointer left this object and its children.</summary>
public interface IPointerExitHandler
{
    void OnPointerExit(PointerEventData eventData);
}
