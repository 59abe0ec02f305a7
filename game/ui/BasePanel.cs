using KnottyDays.Platform;

namespace KnottyDays.Game;

/// <summary>Base of every panel: the four stack callbacks of the panel manager and the button sound.</summary>
public class BasePanel : Behaviour
{
    protected override void OnStart()
    {
    }

    public virtual void OnEnter()
    {
    }

    public virtual void OnPause()
    {
    }

    public virtual void OnResume()
    {
    }

    public virtual void OnExit()
    {
    }
}
