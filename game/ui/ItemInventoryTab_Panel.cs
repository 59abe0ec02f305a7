namespace KnottyDays.Game;

public class ItemInventoryTab_Panel : BasePanel
{
}
