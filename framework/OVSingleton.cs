namespace Orvo;

/// <summary>
/// Base of plain (non-scene) singletons. The one instance of <typeparamref name="T"/> is created with its
/// parameterless constructor the first time <see cref="SP"/> is read, exactly once even when several
/// threads race for it: the runtime runs a type initialiser once, so the nested holder does the locking.
/// </summary>
public abstract class OVSingleton<T>
    where T : class, new()
{
    public static T SP => Holder.Instance;

    private static class Holder
    {
        internal static readonly T Instance = new();
    }
}
