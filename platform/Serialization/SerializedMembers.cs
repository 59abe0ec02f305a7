using System.Collections.Concurrent;
using System.Reflection;

namespace KnottyDays.Platform;

/// <summary>
/// The members a scene file may set on a type: public instance fields (unless
/// <see cref="NonSerializedAttribute"/>), non-public fields marked <see cref="SerializeFieldAttribute"/>
/// (also those of base classes), and public properties with a public getter and setter. Names
/// match exactly, else ignoring case when that is unambiguous. Cached per type.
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

    private static Dictionary<string, SerializedMember> Collect(Type type)
    {
        var result = new Dictionary<string, SerializedMember>(StringComparer.Ordinal);
        for (Type? current = type; current != null && current != typeof(object); current = current.BaseType)
        {
            const BindingFlags Declared = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
            foreach (var field in current.GetFields(Declared))
            {
                bool saved = field.IsPublic
                    ? !field.IsDefined(typeof(NonSerializedAttribute))
                    : field.IsDefined(typeof(SerializeFieldAttribute));
                if (saved && !field.IsInitOnly && !field.IsDefined(typeof(System.Runtime.CompilerServices.CompilerGeneratedAttribute)))
                {
                    result.TryAdd(field.Name, new SerializedMember(field.Name, field.FieldType, field.SetValue));
                }
            }

            foreach (var property in current.GetProperties(BindingFlags.Instance | BindingFlags.Public | BindingFlags.DeclaredOnly))
            {
                if (property.GetIndexParameters().Length == 0 && property.GetMethod?.IsPublic == true && property.SetMethod?.IsPublic == true)
                {
                    result.TryAdd(property.Name, new SerializedMember(property.Name, property.PropertyType, property.SetValue));
                }
            }
        }

        return result;
    }
}

/// <summary>A settable member found by <see cref="SerializedMembers"/>.</summary>
internal sealed record SerializedMember(string Name, Type Type, Action<object?, object?> Set);
