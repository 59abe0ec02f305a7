namespace KnottyDays.Game;

public class Achievement_Panel : BasePanel
{
}
