using KnottyDays.Platform.Core;
using KnottyDays.Platform.Inputs;
using KnottyDays.Platform.UI;
namespace KnottyDays.Game;

/// <summary>Pages the level grid by dragging its scroll area: remembers where a drag began, pages at its end.</summary>
public class LevelScrollRectEvent : Behaviour, IBeginDragHandler, IEndDragHandler
{
    private float mBeginPos;

    public void OnBeginDrag(PointerEventData eventData) => mBeginPos = Panel?.ChangLevel_Grid?.Transform.LocalPosition.X ?? 0f;

    public void OnEndDrag(PointerEventData eventData)
    {
        GetComponent<ScrollArea>()?.StopMovement();
        Panel?.UpdateChangCard_GridByScrollRect(mBeginPos);
    }

    private Level_Panel? Panel => GameFacade.Instance?.LevelPanel ?? GetComponentInParent<Level_Panel>();
}
