using System.Reflection;
using KnottyDays.Platform.Core;

namespace KnottyDays.Platform.Serialization;

/// <summary>
/// Finds component classes by simple name ("SpriteRenderer") or full name among the loaded
/// assemblies (game, framework, engine). The index is rebuilt when new assemblies have loaded.
/// </summary>
internal static class ComponentTypes
{
    private static readonly object s_gate = new();
    private static Dictionary<string, List<Type>> s_byName = new(StringComparer.Ordinal);
    private static int s_assemblyCount = -1;

    /// <summary>The component type of that name, or null with the reason ("unknown", "ambiguous").</summary>
    public static Type? Resolve(string name, out string? problem)
    {
        problem = null;
        var index = Index(refresh: false);
        if (!index.TryGetValue(name, out var matches))
        {
            index = Index(refresh: true);
            if (!index.TryGetValue(name, out matches))
            {
                problem = $"unknown component class '{name}'";
                return null;
            }
        }

        if (matches.Count > 1 && OverridesEngine(matches) is { } own)
        {
            return own;
        }

        if (matches.Count > 1)
        {
            problem = $"component class '{name}' is ambiguous ({string.Join(", ", matches.Select(t => t.FullName))}); write its full name";
            return null;
        }

        return matches[0];
    }

    // The game may ship its own form of an engine class under the same simple name (its sound
    // commands, say): when exactly one match lives outside the engine, that one is meant.
    private static Type? OverridesEngine(List<Type> matches)
    {
        Type? own = null;
        foreach (var type in matches)
        {
            if (type.Assembly == typeof(Component).Assembly)
            {
                continue;
            }

            if (own is not null)
            {
                return null;
            }

            own = type;
        }

        return own;
    }

    private static bool s_referencesLoaded;

    // Assemblies load lazily: the game's may not be loaded yet when the first scene file names one
    // of its components. Load the program's own assemblies and what they reference, once.
    private static void LoadReferencedAssemblies()
    {
        if (s_referencesLoaded)
        {
            return;
        }

        s_referencesLoaded = true;
        var seen = new HashSet<string>(StringComparer.Ordinal);
        var pending = new Stack<Assembly>();
        if (Assembly.GetEntryAssembly() is { } entry)
        {
            pending.Push(entry);
        }

        // The executable may not name the game's assemblies in its metadata (it never touches
        // their types directly), so the game's own assemblies beside it are loaded too.
        foreach (var file in Directory.EnumerateFiles(AppContext.BaseDirectory, "KnottyDays.*.dll"))
        {
            try
            {
                pending.Push(Assembly.Load(AssemblyName.GetAssemblyName(file)));
            }
            catch (Exception e) when (e is FileNotFoundException or FileLoadException or BadImageFormatException)
            {
                // Not a loadable assembly of ours: nothing to index.
            }
        }

        while (pending.Count > 0)
        {
            foreach (var name in pending.Pop().GetReferencedAssemblies())
            {
                if (name.Name is null || !seen.Add(name.Name) || name.Name.StartsWith("System", StringComparison.Ordinal) || name.Name.StartsWith("Microsoft", StringComparison.Ordinal))
                {
                    continue;
                }

                try
                {
                    pending.Push(Assembly.Load(name));
                }
                catch (Exception e) when (e is FileNotFoundException or FileLoadException or BadImageFormatException)
                {
                    // A reference that cannot be loaded holds no components we could use.
                }
            }
        }
    }

    private static Dictionary<string, List<Type>> Index(bool refresh)
    {
        lock (s_gate)
        {
            if (!refresh && s_assemblyCount >= 0)
            {
                return s_byName;
            }

            LoadReferencedAssemblies();
            var assemblies = AppDomain.CurrentDomain.GetAssemblies();
            if (s_assemblyCount == assemblies.Length)
            {
                return s_byName;
            }

            var byName = new Dictionary<string, List<Type>>(StringComparer.Ordinal);
            foreach (var assembly in assemblies)
            {
                if (assembly.IsDynamic || !References(assembly, typeof(Component).Assembly))
                {
                    continue;
                }

                foreach (var type in LoadableTypes(assembly))
                {
                    if (type.IsClass && !type.IsAbstract && typeof(Component).IsAssignableFrom(type) && !type.IsGenericTypeDefinition)
                    {
                        Add(byName, type.Name, type);
                        Add(byName, type.FullName ?? type.Name, type);
                    }
                }
            }

            s_byName = byName;
            s_assemblyCount = assemblies.Length;
            return byName;
        }
    }

    private static bool References(Assembly assembly, Assembly engine) =>
        assembly == engine || assembly.GetReferencedAssemblies().Any(a => a.Name == engine.GetName().Name);

    private static Type[] LoadableTypes(Assembly assembly)
    {
        try
        {
            return assembly.GetTypes();
        }
        catch (ReflectionTypeLoadException ex)
        {
            return [.. ex.Types.Where(t => t != null)!];
        }
    }

    private static void Add(Dictionary<string, List<Type>> byName, string name, Type type)
    {
        if (!byName.TryGetValue(name, out var list))
        {
            byName[name] = list = [];
        }

        if (!list.Contains(type))
        {
            list.Add(type);
        }
    }
}
