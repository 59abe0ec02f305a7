using System.Collections.Concurrent;

namespace KnottyDays.Platform;

/// <summary>
/// Custom scene-file value converters by target type. A converter registered for a type also
/// serves its subclasses; one registered for an open generic type (<c>typeof(Setting&lt;&gt;)</c>)
/// serves every closed form. The most specific registration wins.
/// </summary>
public static class SceneValueConverters
{
    private static readonly ConcurrentDictionary<Type, FieldConverter> s_converters = new();
    private static readonly ConcurrentDictionary<Type, FieldConverter?> s_lookup = new();

    public static void Register(Type targetType, FieldConverter converter)
    {
        ArgumentNullException.ThrowIfNull(targetType);
        ArgumentNullException.ThrowIfNull(converter);
        s_converters[targetType] = converter;
        s_lookup.Clear();
    }

    public static void Unregister(Type targetType)
    {
        s_converters.TryRemove(targetType, out _);
        s_lookup.Clear();
    }

    internal static FieldConverter? Find(Type type)
    {
        if (s_converters.IsEmpty)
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
