namespace KnottyDays.Game;

public class Level_Panel : BasePanel
{
}
