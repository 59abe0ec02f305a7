namespace KnottyDays.Platform.Inputs;

/// <summary>Pointer event: a drag ended over this object.</summary>
public interface IDropHandler
{
    void OnDrop(PointerEventData eventData);
}
