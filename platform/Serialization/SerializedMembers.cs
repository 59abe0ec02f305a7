using System.Collections.Concurrent;
using System.Reflection;
using KnottyDays.Platform.Core;

namespace KnottyDays.Platform.Serialization;

/// <summary>
/// The members a scene file may set on a type: its saved fields, exactly those Instantiate copies
/// (public instance fields unless <see cref="NonSerializedAttribute"/>, non-public ones marked
/// <see cref="SerializeFieldAttribute"/>, base classes included; not read-only, constant or
/// delegate fields). Properties are left out on purpose: a value set through one that is not
/// backed by a saved field would be lost in every copy. Names match exactly, else ignoring case
/// when that is unambiguous. Cached per type.
/// </summary>
internal static class SerializedMembers
{
    private static readonly ConcurrentDictionary<Type, Dictionary<string, SerializedMember>> s_cache = new();

    public static SerializedMember? Find(Type type, string name)
    {
        var members = s_cache.GetOrAdd(type, Collect);
        if (members.TryGetValue(name, out var member))
        {
            return member;
        }

        SerializedMember? found = null;
        foreach (var pair in members)
        {
            if (string.Equals(pair.Key, name, StringComparison.OrdinalIgnoreCase))
            {
                if (found != null)
                {
                    return null;
                }

                found = pair.Value;
            }
        }

        return found;
    }

    /// <summary>Every saved field of the type, the type's own first, then those of its base classes.</summary>
    public static IEnumerable<SerializedMember> All(Type type) => s_cache.GetOrAdd(type, Collect).Values;

    /// <summary>True when the type has a public property of that name (for a clearer message).</summary>
    public static bool HasProperty(Type type, string name) =>
        type.GetProperty(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.IgnoreCase) != null;

    private static Dictionary<string, SerializedMember> Collect(Type type)
    {
        var result = new Dictionary<string, SerializedMember>(StringComparer.Ordinal);
        for (Type? current = type; current != null && current != typeof(Component) && current != typeof(object); current = current.BaseType)
        {
            const BindingFlags Declared = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
            foreach (var field in current.GetFields(Declared))
            {
                bool saved = !field.IsInitOnly && !field.IsLiteral && !typeof(Delegate).IsAssignableFrom(field.FieldType)
                    && !field.IsDefined(typeof(NonSerializedAttribute), false)
                    && (field.IsPublic || field.IsDefined(typeof(SerializeFieldAttribute), true));
                if (saved)
                {
                    result.TryAdd(field.Name, new SerializedMember(field));
                }
            }
        }

        return result;
    }
}

/// <summary>A saved field found by <see cref="SerializedMembers"/>.</summary>
internal sealed class SerializedMember(FieldInfo info)
{
    public string Name => info.Name;

    public Type Type => info.FieldType;

    public FieldInfo Field => info;

    public void Set(object target, object? value) => info.SetValue(target, value);

    public object? Get(object target) => info.GetValue(target);
}
