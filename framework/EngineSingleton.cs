using KnottyDays.Platform.Core;

namespace Orvo;

/// <summary>
/// The framework's plain singletons (<c>SP</c>): one instance per running engine, kept in its service
/// registry, so a test's host starts with fresh tables, events and schedules and parallel hosts never
/// share them. The first read creates the instance exactly once even when threads race for it. Without
/// an engine (a tool reading a table) there is one instance for the process, created as safely.
/// </summary>
internal static class EngineSingleton<T>
    where T : class, new()
{
    private static readonly Lock s_gate = new();
    private static T? s_withoutEngine;

    // A box of its own type per T, so a replaced instance (Set) does not need the registry to allow removal.
    private sealed class Slot
    {
        public volatile T? Value;
    }

    public static T Get()
    {
        if (Engine.CurrentOrNull is not { } engine)
        {
            if (Volatile.Read(ref s_withoutEngine) is { } made)
            {
                return made;
            }

            lock (s_gate)
            {
                return s_withoutEngine ??= new T();
            }
        }

        var slot = engine.GetOrAddSharedService(static _ => new Slot { Value = new T() });
        return slot.Value ?? Replace(slot);
    }

    public static void Set(T value)
    {
        ArgumentNullException.ThrowIfNull(value);
        if (Engine.CurrentOrNull is { } engine)
        {
            engine.GetOrAddSharedService(static _ => new Slot()).Value = value;
        }
        else
        {
            lock (s_gate)
            {
                s_withoutEngine = value;
            }
        }
    }

    private static T Replace(Slot slot)
    {
        lock (slot)
        {
            return slot.Value ??= new T();
        }
    }
}
