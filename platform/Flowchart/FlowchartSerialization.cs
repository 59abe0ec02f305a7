/*
 * Turns nodes of scene and prefab files into variables, settings, blocks, commands and event
 * handlers. EnsureRegistered hands the converters to SceneValueConverters; each takes a node and
 * the wanted type and gives back true with a value, or false. Nested content goes back through the
 * read context, by TryConvert for single values and SetMembers for whole objects. Commands and
 * event handlers are found by class name in Resolve, which keeps a locked index of the loaded
 * assemblies' classes. Problems in the file are reported on the context with the node concerned
 * rather than thrown.
 */
using System.Reflection;
using KnottyDays.Platform.Core;
using KnottyDays.Platform.Serialization;

namespace KnottyDays.Platform.Flowcharts;

/// <summary>
/// How flowcharts are read from scene and prefab files (docs/flowchart.md): variables as
/// <c>{ key, type, value }</c>, value-or-variable settings as a constant or <c>{ var: Name }</c>,
/// commands and event handlers as mappings naming their class with <c>type:</c>. Commands are created
/// detached; the flowchart puts them on its object when the file has been read.
/// </summary>
internal static class FlowchartSerialization
{
    private static int s_registered;

    public static void EnsureRegistered()
    {
        // The atomic exchange lets a single caller through to register, even when several threads
        // arrive together.
        if (Interlocked.Exchange(ref s_registered, 1) == 1)
        {
            return;
        }

        SceneValueConverters.Register(typeof(ValueOrVariable), ReadValueOrVariable);
        SceneValueConverters.Register(typeof(Variable), ReadVariable);
        SceneValueConverters.Register(typeof(AnyData), ReadAnyData);
        // Commands and event handlers share one reader, which tells them apart by the target type.
        SceneValueConverters.Register(typeof(Command), ReadPart);
        SceneValueConverters.Register(typeof(BlockEventHandler), ReadPart);
        SceneValueConverters.Register(typeof(Block), ReadBlock);
    }

    /// <summary>
    /// True for a mapping that has a var entry, even an empty one: { var: } gives true with an
    /// empty key, leaving the caller to decide what a missing name means.
    /// </summary>
    private static bool IsVariableReference(SceneNode node, out string key)
    {
        key = string.Empty;
        if (node.Kind != SceneNodeKind.Mapping || !node.TryGetValue("var", out var name))
        {
            return false;
        }

        key = name.Value ?? string.Empty;
        return true;
    }

    private static bool ReadValueOrVariable(SceneNode node, Type targetType, SceneReadContext context, out object? value)
    {
        value = null;
        // An abstract class cannot be instantiated below, so it is reported here instead of
        // throwing.
        if (targetType.IsAbstract)
        {
            context.Error(node, $"a setting of the abstract kind {targetType.Name} cannot be read");
            return false;
        }

        var setting = (ValueOrVariable)Activator.CreateInstance(targetType)!;
        if (IsVariableReference(node, out var key))
        {
            if (key.Length == 0)
            {
                context.Error(node, "{ var: } names no variable");
                return false;
            }

            // The count includes var itself, so { var: Speed, value: 2 } has two entries and is
            // refused rather than losing one silently.
            if (node.Entries.Count > 1)
            {
                context.Error(node, "a variable reference is written { var: Name } with nothing else");
                return false;
            }

            setting.VariableKey = key;
            value = setting;
            return true;
        }

        // Without a reference the whole node is the constant, converted to the type the setting's
        // class declares.
        var constantType = ConstantType(targetType);
        if (!context.TryConvert(node, constantType, out var constant))
        {
            return false;
        }

        setting.SetBoxedConstant(constant);
        value = setting;
        return true;
    }

    /// <summary>
    /// Climbs the base classes until it meets ValueOrVariable&lt;,&gt; and takes its first type
    /// argument. A class deriving from ValueOrVariable&lt;float, X&gt; gives float on the second
    /// step; a class outside that family gives object.
    /// </summary>
    private static Type ConstantType(Type settingType)
    {
        for (var t = settingType; t is not null; t = t.BaseType)
        {
            if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(ValueOrVariable<,>))
            {
                return t.GetGenericArguments()[0];
            }
        }

        return typeof(object);
    }

    private static bool ReadVariable(SceneNode node, Type targetType, SceneReadContext context, out object? value)
    {
        value = null;
        if (IsVariableReference(node, out var reference))
        {
            // A field that refers to a variable: bound by key when the flowchart is built.
            Variable placeholder = targetType.IsAbstract ? new VariableReference() : (Variable)Activator.CreateInstance(targetType)!;
            // Only the key is filled in. An abstract target cannot be instantiated, so a
            // VariableReference carries the key in its place.
            placeholder.Key = reference;
            value = placeholder;
            return true;
        }

        // A definition needs both type and key; value may be left out, and the variable then keeps
        // what its constructor gave it.
        if (node.Kind != SceneNodeKind.Mapping || !node.TryGetValue("type", out var typeNode) || !node.TryGetValue("key", out var keyNode))
        {
            context.Error(node, "a variable is written { type: Float, key: Name, value: 1 } (or { var: Name } where a variable is referred to)");
            return false;
        }

        var kind = typeNode.Value ?? string.Empty;
        var variableType = VariableTypes.Find(kind);
        if (variableType is null)
        {
            context.Error(typeNode, $"unknown variable kind '{kind}' (known: {string.Join(", ", VariableTypes.Names)})");
            return false;
        }

        // The kind may exist and still not fit: a field declared as one variable class accepts
        // that class and those derived from it.
        if (!targetType.IsAssignableFrom(variableType))
        {
            context.Error(typeNode, $"a {kind} variable cannot stand here");
            return false;
        }

        var variable = (Variable)Activator.CreateInstance(variableType)!;
        variable.Key = keyNode.Value ?? string.Empty;
        // A value that does not convert or an unknown entry does not discard the variable: it is
        // still returned under its key.
        foreach (var entry in node.Entries)
        {
            switch (entry.Key)
            {
                // Both were read before the loop and are listed here so that they are not reported
                // as unknown.
                case "type" or "key":
                    break;
                case "value":
                    if (context.TryConvert(entry.Value, variable.ValueType, out var v))
                    {
                        // A null value becomes an empty string for string variables; other kinds
                        // are handed the null itself.
                        variable.BoxedValue = v ?? (variable is StringVariable ? string.Empty : null);
                    }

                    break;
                default:
                    context.Error(entry.Value, $"unknown entry '{entry.Key}' of variable '{variable.Key}' (type, key, value)");
                    break;
            }
        }

        value = variable;
        return true;
    }

    private static bool ReadAnyData(SceneNode node, Type targetType, SceneReadContext context, out object? value)
    {
        value = null;
        if (IsVariableReference(node, out var key))
        {
            value = AnyData.FromVariableKey(key);
            return true;
        }

        // Without a var entry the shape of the node picks the kind: scalar for text, sequence for
        // a vector, mapping with ref for a scene object.
        switch (node.Kind)
        {
            case SceneNodeKind.Scalar:
                value = AnyData.FromText(node.Value ?? string.Empty);
                return true;
            case SceneNodeKind.Sequence:
                if (context.TryConvert(node, typeof(System.Numerics.Vector3), out var vector))
                {
                    value = AnyData.From((System.Numerics.Vector3)vector!);
                    return true;
                }

                return false;
            default:
                // A ref that cannot be converted ends at the same error as a mapping without one.
                if (node.TryGetValue("ref", out _) && context.TryConvert(node, typeof(SceneObject), out var obj))
                {
                    value = AnyData.From((SceneObject?)obj);
                    return true;
                }

                context.Error(node, "expected a constant, [x, y, z], { ref: path } or { var: Name }");
                return false;
        }
    }

    private static bool ReadBlock(SceneNode node, Type targetType, SceneReadContext context, out object? value)
    {
        value = null;
        if (node.Kind != SceneNodeKind.Mapping)
        {
            context.Error(node, "a block is written { name: ..., eventHandler: ..., commands: [...] }");
            return false;
        }

        var block = new Block { sourceFile = context.File };
        // A block has no type entry to pass over, so no key is skipped.
        context.SetMembers(block, node, skipKey: null);
        value = block;
        return true;
    }

    /// <summary>
    /// Finds the class named by the node, creates it and fills its members. The failures differ by
    /// kind: a command that is unreadable or of unknown class becomes an UnknownCommand and counts
    /// as read, since its position in the list matters, while an event handler gives false.
    /// </summary>
    private static bool ReadPart(SceneNode node, Type targetType, SceneReadContext context, out object? value)
    {
        value = null;
        var what = typeof(Command).IsAssignableFrom(targetType) ? "command" : "event handler";
        var isCommand = typeof(Command).IsAssignableFrom(targetType);
        SceneNode typeNode;
        if (node.Kind == SceneNodeKind.Scalar)
        {
            // A bare class name ("- End") is a command or handler without settings.
            typeNode = node;
        }
        else if (node.Kind != SceneNodeKind.Mapping || !node.TryGetValue("type", out typeNode))
        {
            context.Error(node, $"a {what} is written as a mapping whose 'type:' names its class (or as its bare class name)");
            if (isCommand)
            {
                value = new UnknownCommand { className = "(unreadable)" };
                return true;
            }

            return false;
        }

        var name = typeNode.Value ?? string.Empty;
        var type = Resolve(name, targetType, out var problem);
        if (type is null)
        {
            context.Error(typeNode, problem!);
            if (isCommand)
            {
                // Keep the place: jumps by index must still land where the author meant.
                value = new UnknownCommand { className = name };
                return true;
            }

            return false;
        }

        Behaviour part;
        try
        {
            // nonPublic also admits classes whose parameterless constructor is not public.
            part = (Behaviour)Activator.CreateInstance(type, nonPublic: true)!;
        }
        catch (TargetInvocationException e)
        {
            // Activator wraps what a constructor throws, so the useful message is in the inner
            // exception.
            context.Error(typeNode, $"{what} {name} could not be created: {e.InnerException?.Message ?? e.Message}");
            return false;
        }

        if (node.Kind == SceneNodeKind.Mapping)
        {
            // The type entry chose the class and is not a member of it, so it is skipped. The
            // bare-name form has no members to set.
            context.SetMembers(part, node, skipKey: "type");
        }

        value = part;
        return true;
    }

    /// <summary>
    /// Candidate classes by simple name and by full name, matched case-sensitively. The dictionary
    /// is also the lock that guards itself and s_indexedAssemblies.
    /// </summary>
    private static readonly Dictionary<string, List<Type>> s_byName = new(StringComparer.Ordinal);
    /// <summary>
    /// Starts at -1, which no assembly count equals, so the first Resolve builds the index.
    /// </summary>
    private static int s_indexedAssemblies = -1;

    /// <summary>
    /// The class of that simple (or full) name deriving from <paramref name="baseType"/>. When the game
    /// and the engine both have one, the game's wins: the game's form of a runtime command replaces it.
    /// </summary>
    internal static Type? Resolve(string name, Type baseType, out string? problem)
    {
        problem = null;
        List<Type> matches;
        lock (s_byName)
        {
            var assemblies = AppDomain.CurrentDomain.GetAssemblies();
            // Assemblies can load while the program runs; a changed count rebuilds the whole
            // index.
            if (assemblies.Length != s_indexedAssemblies)
            {
                s_indexedAssemblies = assemblies.Length;
                s_byName.Clear();
                foreach (var assembly in assemblies)
                {
                    // Only the assembly that declares Command and those that reference it are
                    // scanned, which spares listing the types of the rest.
                    if (assembly.IsDynamic || (assembly != typeof(Command).Assembly && !assembly.GetReferencedAssemblies().Any(a => a.Name == typeof(Command).Assembly.GetName().Name)))
                    {
                        continue;
                    }

                    foreach (var t in Loadable(assembly))
                    {
                        // Abstract classes and open generics are left out because ReadPart could
                        // not instantiate them.
                        if (t.IsClass && !t.IsAbstract && !t.IsGenericTypeDefinition && (typeof(Command).IsAssignableFrom(t) || typeof(BlockEventHandler).IsAssignableFrom(t)))
                        {
                            Add(t.Name, t);
                            Add(t.FullName ?? t.Name, t);
                        }
                    }
                }
            }

            // A name may belong to both a command and an event handler, so the base type filters
            // the candidates. ToList makes a separate list, which can be used after the lock is
            // released.
            matches = s_byName.TryGetValue(name, out var found) ? found.Where(baseType.IsAssignableFrom).ToList() : [];
        }

        if (matches.Count > 1)
        {
            // With one engine class and one game class of the same name, only the game's remains
            // and is returned. Two game classes leave two matches, which is reported as ambiguous.
            var outside = matches.Where(t => t.Assembly != typeof(Command).Assembly).ToList();
            if (outside.Count > 0)
            {
                matches = outside;
            }
        }

        if (matches.Count == 1)
        {
            return matches[0];
        }

        var what = typeof(Command).IsAssignableFrom(baseType) ? "command" : "event handler";
        // Set whenever null is returned, which ReadPart relies on when it reports the problem.
        problem = matches.Count == 0
            ? $"unknown {what} class '{name}'"
            : $"{what} class '{name}' is ambiguous ({string.Join(", ", matches.Select(t => t.FullName))}); write its full name";
        return null;
    }

    private static void Add(string key, Type t)
    {
        if (!s_byName.TryGetValue(key, out var list))
        {
            list = [];
            s_byName[key] = list;
        }

        // A class without a namespace has the same simple and full name and is added twice under
        // one key; a second entry would make it look ambiguous.
        if (!list.Contains(t))
        {
            list.Add(t);
        }
    }

    private static IEnumerable<Type> Loadable(Assembly assembly)
    {
        try
        {
            return assembly.GetTypes();
        }
        catch (ReflectionTypeLoadException e)
        {
            // Types that failed to load appear as null in the exception's array; the others are
            // kept, so one missing dependency does not hide the assembly's remaining classes.
            return e.Types.Where(t => t is not null)!;
        }
    }
}
