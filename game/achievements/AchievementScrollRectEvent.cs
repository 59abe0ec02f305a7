using KnottyDays.Platform.Core;
using KnottyDays.Platform.Inputs;
namespace KnottyDays.Game;

/// <summary>On the card scroll view: remembers where the grid was when a drag began; the cards then scroll freely.</summary>
public sealed class AchievementScrollRectEvent : Behaviour, IBeginDragHandler, IEndDragHandler
{
    public float mBeginPos;

    public void OnBeginDrag(PointerEventData eventData) => mBeginPos = GameFacade.Instance?.AchievementPanel?.ChangCard_Grid?.LocalPosition.X ?? 0f;

    public void OnEndDrag(PointerEventData eventData)
    {
    }
}
