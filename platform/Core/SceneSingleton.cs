namespace KnottyDays.Platform.Core;

/// <summary>
/// "The one instance of <typeparamref name="T"/>" for the running engine. Every static entry point
/// of the game (<c>Instance</c>, <c>SP</c>, <c>Current</c>) reads through this one helper instead of
/// keeping its own static field, so the instance lives in the engine's service registry and goes
/// away with its engine: a new host (the next test, a reloaded game) starts with none, and an object
/// of a replaced engine is never handed out.
/// </summary>
/// <remarks>
/// Main-thread only, like the engine it lives on. Without a running engine there is no instance:
/// <see cref="Current"/> is null and the look-ups return null rather than creating anything.
/// </remarks>
public static class SceneSingleton<T>
    where T : class
{
    // One slot type per T, so each singleton has its own entry in the registry.
    private sealed class Slot
    {
        public T? Value;
    }

    /// <summary>The registered instance, or null (none yet, destroyed, or no engine running).</summary>
    public static T? Current
    {
        get
        {
            if (!Engine.HasCurrent)
            {
                return null;
            }

            var slot = Engine.Current.GetService<Slot>();
            if (slot?.Value is EngineObject { IsDestroyed: true })
            {
                slot.Value = null;
            }

            return slot?.Value;
        }
    }

    /// <summary>Makes <paramref name="instance"/> the one instance (a component calls this when it is created).</summary>
    public static void Set(T instance)
    {
        ArgumentNullException.ThrowIfNull(instance);
        Engine.Current.GetOrAddService(static _ => new Slot()).Value = instance;
    }

    /// <summary>Forgets <paramref name="instance"/> if it is the registered one (a later one is kept).</summary>
    public static void Clear(T instance)
    {
        if (Engine.HasCurrent && Engine.Current.GetService<Slot>() is { } slot && ReferenceEquals(slot.Value, instance))
        {
            slot.Value = null;
        }
    }

    /// <summary>The registered instance, else the one <paramref name="find"/> finds in the scene (remembered), else null.</summary>
    public static T? GetOrFind(Func<T?> find)
    {
        ArgumentNullException.ThrowIfNull(find);
        if (Current is { } existing)
        {
            return existing;
        }

        if (!Engine.HasCurrent || find() is not { } found)
        {
            return null;
        }

        Set(found);
        return found;
    }

    /// <summary>The registered instance, else a new one from <paramref name="create"/> (remembered).</summary>
    public static T GetOrCreate(Func<T> create)
    {
        ArgumentNullException.ThrowIfNull(create);
        if (Current is { } existing)
        {
            return existing;
        }

        _ = Engine.Current; // no engine: fail with the engine's own message rather than create a stray
        var made = create();
        // Creating a component may already have registered it (its OnCreate calls Set).
        if (Current is { } registered)
        {
            return registered;
        }

        Set(made);
        return made;
    }
}
