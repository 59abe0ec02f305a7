namespace KnottyDays.Platform.Inputs;

/// <summary>Pointer event: down and up on this object without a drag; ClickCount tells double taps.</summary>
public interface IPointerClickHandler
{
    void OnPointerClick(PointerEventData eventData);
}
