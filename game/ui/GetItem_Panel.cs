namespace KnottyDays.Game;

/// <summary>Shows the item the player just received.</summary>
public class GetItem_Panel : CanvasGroupPanel
{
}
