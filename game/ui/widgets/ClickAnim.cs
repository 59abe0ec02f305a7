using KnottyDays.Platform;

namespace KnottyDays.Game;

public class ClickAnim : Behaviour
{
    public void UpdateClickAni()
    {
    }
}
