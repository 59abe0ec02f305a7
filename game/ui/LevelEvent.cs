using KnottyDays.Platform;

namespace KnottyDays.Game;

public class LevelEvent : Behaviour
{
    public Level? level;
}
