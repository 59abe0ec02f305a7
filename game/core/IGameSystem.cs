namespace KnottyDays.Game;

/// <summary>Base of the game systems the facade owns.</summary>
public abstract class IGameSystem
{
    protected GameFacade mGameFacade = null!;

    public virtual void Init() => mGameFacade = GameFacade.Instance;

    public virtual void Update()
    {
    }

    public virtual void Release()
    {
    }
}
