namespace KnottyDays.Platform.Inputs;

/// <summary>Pointer event: the wheel moved over this object.</summary>
public interface IScrollHandler
{
    void OnScroll(PointerEventData eventData);
}
