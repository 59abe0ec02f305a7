using System.Reflection;
using KnottyDays.Platform.Core;

namespace KnottyDays.Platform.Serialization;

/// <summary>
/// The classes that scene, prefab and flowchart files may name, found by simple name ("SpriteRenderer")
/// or full name. Both file readers ask this one index, so a name means the same class everywhere:
/// <list type="number">
/// <item>only classes of the index's assemblies count, and only those of the kind the file expects
/// there (a component, a command, an event handler);</item>
/// <item>when several match and exactly one group lives outside the engine, the game's own form is
/// meant (the game replaces some engine commands under the same name);</item>
/// <item>otherwise several matches are an error that asks for the full name.</item>
/// </list>
/// A host names its assemblies (<see cref="Hosting.GameHostOptions.SceneAssemblies"/>); without that,
/// the index covers every loaded assembly built on the engine, plus our own assemblies beside the
/// program (they load lazily, so a scene may name a class before anything touched its assembly).
/// </summary>
public sealed class TypeIndex
{
    private static readonly Assembly EngineAssembly = typeof(Component).Assembly;
    private static readonly object s_defaultGate = new();
    private static TypeIndex? s_default;
    private static int s_defaultAssemblyCount = -1;

    // Indexes of named assembly sets: many hosts (tests) name the same few assemblies.
    private static readonly Dictionary<string, TypeIndex> s_ofSets = new(StringComparer.Ordinal);

    private readonly Dictionary<string, List<Type>> _byName = new(StringComparer.Ordinal);

    /// <summary>An index of the engine's classes and those of <paramref name="assemblies"/>.</summary>
    public TypeIndex(IEnumerable<Assembly> assemblies)
    {
        ArgumentNullException.ThrowIfNull(assemblies);
        var seen = new HashSet<Assembly> { EngineAssembly };
        AddAssembly(EngineAssembly);
        foreach (var assembly in assemblies)
        {
            if (assembly is not null && !assembly.IsDynamic && seen.Add(assembly))
            {
                AddAssembly(assembly);
            }
        }
    }

    /// <summary>The index of the engine's classes and those of <paramref name="assemblies"/>, made once per set.</summary>
    public static TypeIndex Of(IEnumerable<Assembly> assemblies)
    {
        ArgumentNullException.ThrowIfNull(assemblies);
        var list = assemblies.Distinct().ToList();
        var key = string.Join("|", list.Select(static a => a.FullName).Order(StringComparer.Ordinal));
        lock (s_ofSets)
        {
            if (!s_ofSets.TryGetValue(key, out var index))
            {
                s_ofSets[key] = index = new TypeIndex(list);
            }

            return index;
        }
    }

    /// <summary>The index of the running engine's host, else the default one.</summary>
    public static TypeIndex Current => (Engine.HasCurrent ? Engine.Current.GetService<TypeIndex>() : null) ?? Default;

    /// <summary>Every loaded assembly built on the engine (refreshed when more have loaded).</summary>
    public static TypeIndex Default
    {
        get
        {
            lock (s_defaultGate)
            {
                if (s_default is null)
                {
                    LoadOwnAssemblies();
                }

                var loaded = AppDomain.CurrentDomain.GetAssemblies();
                if (s_default is null || loaded.Length != s_defaultAssemblyCount)
                {
                    s_default = new TypeIndex(loaded.Where(BuiltOnEngine));
                    s_defaultAssemblyCount = loaded.Length;
                }

                return s_default;
            }
        }
    }

    /// <summary>
    /// The class of that name assignable to <paramref name="baseType"/>, or null with the reason
    /// ("unknown component class 'X'", "... is ambiguous (...); write its full name").
    /// </summary>
    /// <param name="what">How the file calls such a class in messages ("component", "command", "event handler").</param>
    public Type? Resolve(string name, Type baseType, string what, out string? problem)
    {
        ArgumentNullException.ThrowIfNull(baseType);
        problem = null;
        var matches = _byName.TryGetValue(name, out var found) ? found.FindAll(baseType.IsAssignableFrom) : [];
        if (matches.Count > 1)
        {
            var outside = matches.FindAll(static t => t.Assembly != EngineAssembly);
            if (outside.Count == 1)
            {
                return outside[0];
            }
        }

        if (matches.Count == 1)
        {
            return matches[0];
        }

        problem = matches.Count == 0
            ? $"unknown {what} class '{name}'"
            : $"{what} class '{name}' is ambiguous ({string.Join(", ", matches.Select(static t => t.FullName))}); write its full name";
        return null;
    }

    private void AddAssembly(Assembly assembly)
    {
        foreach (var type in LoadableTypes(assembly))
        {
            if (type is { IsClass: true, IsAbstract: false, IsGenericTypeDefinition: false } && typeof(Component).IsAssignableFrom(type))
            {
                Add(type.Name, type);
                Add(type.FullName ?? type.Name, type);
            }
        }
    }

    private void Add(string key, Type type)
    {
        if (!_byName.TryGetValue(key, out var list))
        {
            _byName[key] = list = [];
        }

        if (!list.Contains(type))
        {
            list.Add(type);
        }
    }

    private static bool BuiltOnEngine(Assembly assembly) =>
        !assembly.IsDynamic && (assembly == EngineAssembly || assembly.GetReferencedAssemblies().Any(static a => a.Name == EngineAssembly.GetName().Name));

    // A program that names no assemblies may still load scenes with the game's classes before any
    // code touched the game's assembly: load our own assemblies beside the program once.
    private static void LoadOwnAssemblies()
    {
        foreach (var file in Directory.EnumerateFiles(AppContext.BaseDirectory, "KnottyDays.*.dll"))
        {
            try
            {
                Assembly.Load(AssemblyName.GetAssemblyName(file));
            }
            catch (Exception e) when (e is FileNotFoundException or FileLoadException or BadImageFormatException)
            {
                // Not a loadable assembly of ours: nothing to index.
            }
        }
    }

    private static IEnumerable<Type> LoadableTypes(Assembly assembly)
    {
        try
        {
            return assembly.GetTypes();
        }
        catch (ReflectionTypeLoadException ex)
        {
            return ex.Types.Where(static t => t is not null)!;
        }
    }
}
