using System.Collections.Concurrent;

namespace KnottyDays.Platform.Serialization;

/// <summary>
/// Custom scene-file value converters by target type. A converter registered for a type also
/// serves its subclasses; one registered for an open generic type (<c>typeof(Setting&lt;&gt;)</c>)
/// serves every closed form. The most specific registration wins.
/// </summary>
public static class SceneValueConverters
{
    private static readonly ConcurrentDictionary<Type, FieldConverter> s_converters = new();
    private static readonly ConcurrentDictionary<Type, FieldConverter?> s_lookup = new();

    // Asking the dictionary whether it is empty takes all its locks when it is: too slow for every field of a file.
    private static volatile bool s_any;
    private static readonly Lock s_gate = new();

    public static void Register(Type targetType, FieldConverter converter)
    {
        ArgumentNullException.ThrowIfNull(targetType);
        ArgumentNullException.ThrowIfNull(converter);
        lock (s_gate)
        {
            s_converters[targetType] = converter;
            s_any = true;
            s_lookup.Clear();
        }
    }

    public static void Unregister(Type targetType)
    {
        lock (s_gate)
        {
            s_converters.TryRemove(targetType, out _);
            s_any = !s_converters.IsEmpty;
            s_lookup.Clear();
        }
    }

    internal static FieldConverter? Find(Type type)
    {
        if (!s_any)
        {
            return null;
        }

        return s_lookup.GetOrAdd(type, static t =>
        {
            for (Type? current = t; current != null; current = current.BaseType)
            {
                if (s_converters.TryGetValue(current, out var exact))
                {
                    return exact;
                }

                if (current.IsGenericType && s_converters.TryGetValue(current.GetGenericTypeDefinition(), out var open))
                {
                    return open;
                }
            }

            return null;
        });
    }
}
