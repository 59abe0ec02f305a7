/*
 * Works out which of the four frame callbacks a type overrides and caches the answer as bit flags.
 * Lifecycle tests these bits when it enables a behaviour, to decide on the start queue and the
 * frame lists.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace KnottyDays.Platform.Core;

/// <summary>
/// Values are single bits so they combine: overriding OnUpdate and OnLateUpdate gives 2 + 8 = 10.
/// </summary>
[Flags]
internal enum LifecycleFlags : byte
{
    None = 0,
    Start = 1,
    Update = 2,
    FixedUpdate = 4,
    LateUpdate = 8,
}

/// <summary>Which frame callbacks a behaviour type overrides, found once per type by reflection.</summary>
internal static class LifecycleInfo
{
    private static readonly ConcurrentDictionary<Type, LifecycleFlags> s_cache = new();

    public static LifecycleFlags Of(Type type) => s_cache.GetOrAdd(type, Compute);

    private static LifecycleFlags Compute(Type type)
    {
        var flags = LifecycleFlags.None;
        if (Overrides(type, nameof(Behaviour.OnStart)))
        {
            flags |= LifecycleFlags.Start;
        }

        if (Overrides(type, nameof(Behaviour.OnUpdate)))
        {
            flags |= LifecycleFlags.Update;
        }

        if (Overrides(type, nameof(Behaviour.OnFixedUpdate)))
        {
            flags |= LifecycleFlags.FixedUpdate;
        }

        if (Overrides(type, nameof(Behaviour.OnLateUpdate)))
        {
            flags |= LifecycleFlags.LateUpdate;
        }

        return flags;
    }

    private static bool Overrides(Type type, string name)
    {
        // An inherited override counts too: if A overrides OnUpdate and B derives from A, the
        // method found for B is declared by A, not Behaviour.
        var method = type.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        return method is not null && method.DeclaringType != typeof(Behaviour);
    }
}
