namespace Orvo;

/// <summary>
/// Base of plain (non-scene) singletons. The one instance of <typeparamref name="T"/> belongs to the
/// running engine and is created with its parameterless constructor the first time <see cref="SP"/> is
/// read, exactly once even when several threads race for it (see <see cref="EngineSingleton{T}"/>).
/// </summary>
public abstract class OVSingleton<T>
    where T : class, new()
{
    public static T SP => EngineSingleton<T>.Get();
}
