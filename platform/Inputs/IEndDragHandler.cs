namespace KnottyDays.Platform.Inputs;

/// <summary>Pointer event: the drag of this object ended (pointer released).</summary>
public interface IEndDragHandler
{
    void OnEndDrag(PointerEventData eventData);
}
