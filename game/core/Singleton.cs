using KnottyDays.Platform.Core;

namespace KnottyDays.Game;

/// <summary>A plain-object singleton made on first use.</summary>
public class Singleton<T>
    where T : class, new()
{
    public static T Instance => SceneSingleton<T>.GetOrCreate(static () => new T());

    public virtual void Dispose()
    {
    }
}
