using System.Collections.Concurrent;
using KnottyDays.Platform.Core;

namespace KnottyDays.Platform.Serialization;

/// <summary>
/// Custom scene-file value converters by target type. A converter registered for a type also
/// serves its subclasses; one registered for an open generic type (<c>typeof(Setting&lt;&gt;)</c>)
/// serves every closed form. The most specific registration wins.
/// </summary>
/// <remarks>
/// There are two kinds of registration. The engine's own value forms (flowchart settings, variables,
/// commands) come with its code and are the same in every run, so they are registered once for the
/// whole process (<see cref="RegisterBuiltIn"/>). What code registers with <see cref="Register"/> is run
/// state and belongs to the running engine: engines side by side (tests run in parallel) each read
/// files with their own converters, and a registration ends with its engine. A process-wide table
/// let one test's converter read another test's files while both ran.
/// </remarks>
public static class SceneValueConverters
{
    private static readonly ConcurrentDictionary<Type, FieldConverter> s_builtIn = new();

    /// <summary>Reads fields of <paramref name="targetType"/> (and its subclasses) with <paramref name="converter"/> in the running engine.</summary>
    public static void Register(Type targetType, FieldConverter converter)
    {
        ArgumentNullException.ThrowIfNull(targetType);
        ArgumentNullException.ThrowIfNull(converter);
        Engine.Current.GetOrAddSharedService(static _ => new EngineConverters()).Table[targetType] = converter;
    }

    /// <summary>Removes the running engine's converter for <paramref name="targetType"/>; the built-in one, if any, serves again.</summary>
    public static void Unregister(Type targetType)
    {
        ArgumentNullException.ThrowIfNull(targetType);
        Engine.CurrentOrNull?.GetService<EngineConverters>()?.Table.TryRemove(targetType, out _);
    }

    /// <summary>A value form of the engine itself, the same for every engine of the process.</summary>
    internal static void RegisterBuiltIn(Type targetType, FieldConverter converter) => s_builtIn[targetType] = converter;

    /// <summary>The converters for one file read now: the running engine's over the built-in ones.</summary>
    internal static Lookup ForCurrentEngine() => new(Engine.CurrentOrNull?.GetService<EngineConverters>()?.Table);

    /// <summary>The running engine's registrations.</summary>
    private sealed class EngineConverters
    {
        public ConcurrentDictionary<Type, FieldConverter> Table { get; } = new();
    }

    /// <summary>
    /// Converter lookups of one file read, remembered per type: a file asks for the same few types
    /// thousands of times. Used by one reader at a time.
    /// </summary>
    internal sealed class Lookup(ConcurrentDictionary<Type, FieldConverter>? own)
    {
        private readonly Dictionary<Type, FieldConverter?> _found = [];

        public FieldConverter? Find(Type type)
        {
            if (!_found.TryGetValue(type, out var converter))
            {
                converter = Resolve(type);
                _found[type] = converter;
            }

            return converter;
        }

        private FieldConverter? Resolve(Type type)
        {
            if (s_builtIn.IsEmpty && (own is null || own.IsEmpty))
            {
                return null;
            }

            for (Type? current = type; current != null; current = current.BaseType)
            {
                if (TryGet(current, out var exact))
                {
                    return exact;
                }

                if (current.IsGenericType && TryGet(current.GetGenericTypeDefinition(), out var open))
                {
                    return open;
                }
            }

            return null;
        }

        private bool TryGet(Type type, out FieldConverter converter) =>
            (own is not null && own.TryGetValue(type, out converter!)) || s_builtIn.TryGetValue(type, out converter!);
    }
}
