using System.Collections.Concurrent;
using KnottyDays.Platform.Audio;
using KnottyDays.Platform.Core;
using KnottyDays.Platform.Inputs;

namespace KnottyDays.Platform.Flowcharts;

/// <summary>
/// The kinds of flowchart variables by the names level authors write ("Boolean", "Integer", "Float",
/// "String", "Vector3", "SceneObject", "Transform", ...). Other engine parts and the game register
/// their own kinds with <see cref="Register{TVariable}"/>.
/// </summary>
public static class VariableTypes
{
    private static readonly ConcurrentDictionary<string, Type> s_byName = new(StringComparer.Ordinal);
    private static readonly ConcurrentDictionary<Type, string> s_names = new();

    static VariableTypes()
    {
        Register<BooleanVariable>("Boolean");
        Register<IntegerVariable>("Integer");
        Register<FloatVariable>("Float");
        Register<StringVariable>("String");
        Register<Vector3Variable>("Vector3");
        Register<SceneObjectVariable>("SceneObject");
        Register<TransformVariable>("Transform");
        Register<AnimatorVariable>("Animator");
        Register<AudioClipVariable>("AudioClip");
    }

    /// <summary>Registers a kind of variable under a name.</summary>
    public static void Register<TVariable>(string name)
        where TVariable : Variable, new()
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        s_byName[name] = typeof(TVariable);
        s_names[typeof(TVariable)] = name;
    }

    /// <summary>The variable class of that name, or null.</summary>
    public static Type? Find(string name) => s_byName.TryGetValue(name, out var type) ? type : null;

    /// <summary>The author's name of a variable class (its class name without "Variable" when unregistered).</summary>
    public static string NameOf(Type variableType)
    {
        ArgumentNullException.ThrowIfNull(variableType);
        if (s_names.TryGetValue(variableType, out var name))
        {
            return name;
        }

        var n = variableType.Name;
        return n.EndsWith("Variable", StringComparison.Ordinal) ? n[..^"Variable".Length] : n;
    }

    /// <summary>Every registered name, sorted.</summary>
    public static IReadOnlyList<string> Names => [.. s_byName.Keys.Order(StringComparer.Ordinal)];

    /// <summary>Creates a variable of the named kind, or null when the name is unknown.</summary>
    public static Variable? Create(string name, string key)
    {
        var type = Find(name);
        if (type is null)
        {
            return null;
        }

        var v = (Variable)Activator.CreateInstance(type)!;
        v.Key = key;
        return v;
    }
}
