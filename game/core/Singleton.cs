namespace KnottyDays.Game;

/// <summary>A plain-object singleton made on first use.</summary>
public class Singleton<T>
    where T : new()
{
    private static T? _instance;

    public static T Instance => _instance ??= new T();

    public virtual void Dispose()
    {
    }
}
