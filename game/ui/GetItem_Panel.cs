namespace KnottyDays.Game;

public class GetItem_Panel : BasePanel
{
}
