namespace KnottyDays.Game;

public class AD_Panel : BasePanel
{
}
