/*
 * Turns scene-file nodes into the objects a Flowchart works with, through converters that are
 * registered once per process when the Flowchart type is first used. A converter hands back its
 * result in value and returns true, or returns false when the node gives nothing usable; the
 * errors raised here go to the read context with the node they concern. References to variables
 * are kept as keys only, and Flowchart looks them up when it binds settings. Parts likewise leave
 * here without a scene object or block link, both of which Flowchart.AttachParts supplies.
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
        // Exchange returns the previous value, so when several threads arrive together just one
        // sees 0 and registers.
        if (Interlocked.Exchange(ref s_registered, 1) == 1)
        {
            return;
        }

        SceneValueConverters.RegisterBuiltIn(typeof(ValueOrVariable), ReadValueOrVariable);
        SceneValueConverters.RegisterBuiltIn(typeof(Variable), ReadVariable);
        SceneValueConverters.RegisterBuiltIn(typeof(AnyData), ReadAnyData);
        // Commands and event handlers share one reader, which tells them apart by the target type.
        SceneValueConverters.RegisterBuiltIn(typeof(Command), ReadPart);
        SceneValueConverters.RegisterBuiltIn(typeof(BlockEventHandler), ReadPart);
        SceneValueConverters.RegisterBuiltIn(typeof(Block), ReadBlock);
    }

    /// <summary>
    /// The key comes out empty both for a node that is no reference and for a reference without a
    /// name, so callers must go by the return value.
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
        // Activator cannot create an abstract class, so this is reported before the attempt.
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

            // An extra entry beside var, as in { var: Score, value: 3 }, is refused rather than
            // ignored.
            if (node.Entries.Count > 1)
            {
                context.Error(node, "a variable reference is written { var: Name } with nothing else");
                return false;
            }

            // Flowchart.BindSettings later calls Bind on the setting, which reports a problem
            // there if the key does not fit.
            setting.VariableKey = key;
            value = setting;
            return true;
        }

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
    /// Climbs the base classes to the closed ValueOrVariable&lt;,&gt; and takes its first type
    /// argument. For AnimatorData the first step up is ValueOrVariable&lt;Animator,
    /// AnimatorVariable&gt;, so the constant is read as an Animator.
    /// </summary>
    private static Type ConstantType(Type settingType)
    {
        for (var t = settingType; t is not null; t = t.BaseType)
        {
            // GetGenericTypeDefinition throws on a type that is not generic, so IsGenericType has
            // to be tested first.
            if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(ValueOrVariable<,>))
            {
                return t.GetGenericArguments()[0];
            }
        }

        return typeof(object);
    }

    /// <summary>
    /// Reads two shapes: { var: Name } gives a placeholder for a variable defined elsewhere, while
    /// type and key together define a new variable.
    /// </summary>
    private static bool ReadVariable(SceneNode node, Type targetType, SceneReadContext context, out object? value)
    {
        value = null;
        if (IsVariableReference(node, out var reference))
        {
            // A field that refers to a variable: bound by key when the flowchart is built.
            Variable placeholder = targetType.IsAbstract ? new VariableReference() : (Variable)Activator.CreateInstance(targetType)!;
            // The placeholder has no owner, which is how Flowchart.BindSettings recognises it and
            // swaps in the flowchart's own variable of this key. An empty name is not rejected
            // here; it surfaces at binding as a variable not found.
            placeholder.Key = reference;
            value = placeholder;
            return true;
        }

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

        // Keeps a variable out of a field that cannot hold it, such as a String variable in a
        // FloatVariable field.
        if (!targetType.IsAssignableFrom(variableType))
        {
            context.Error(typeNode, $"a {kind} variable cannot stand here");
            return false;
        }

        var variable = (Variable)Activator.CreateInstance(variableType)!;
        variable.Key = keyNode.Value ?? string.Empty;
        foreach (var entry in node.Entries)
        {
            switch (entry.Key)
            {
                case "type" or "key":
                    break;
                case "value":
                    // When the value does not convert, the variable is still returned and keeps
                    // the value it was created with.
                    if (context.TryConvert(entry.Value, variable.ValueType, out var v))
                    {
                        // A null read for a string variable is stored as empty text; other kinds
                        // receive the null itself.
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
        // Tested before the switch because a reference is also a mapping and would otherwise end
        // in the default case.
        if (IsVariableReference(node, out var key))
        {
            value = AnyData.FromVariableKey(key);
            return true;
        }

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
                // A ref that does not convert to a scene object falls through to the general error
                // below.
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

        // Flowchart.AttachParts copies this file name to a flowchart that has none, so that its
        // messages can name the file.
        var block = new Block { sourceFile = context.File };
        context.SetMembers(block, node, skipKey: null);
        value = block;
        return true;
    }

    /// <summary>
    /// Commands and handlers fail differently: a command whose class is missing or unknown is
    /// replaced by an UnknownCommand and counts as read, while such a handler yields false.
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
            // Accepts a non-public parameterless constructor too. An exception thrown inside the
            // constructor arrives wrapped, hence the inner message in the report.
            part = (Behaviour)Activator.CreateInstance(type, nonPublic: true)!;
        }
        catch (TargetInvocationException e)
        {
            context.Error(typeNode, $"{what} {name} could not be created: {e.InnerException?.Message ?? e.Message}");
            return false;
        }

        if (node.Kind == SceneNodeKind.Mapping)
        {
            // The type entry names the class and is not a member to set, so it is skipped.
            context.SetMembers(part, node, skipKey: "type");
        }

        value = part;
        return true;
    }

    /// <summary>
    /// Callers rely on problem being set whenever the result is null, since they report it without
    /// a check.
    /// </summary>
    internal static Type? Resolve(string name, Type baseType, out string? problem) =>
        TypeIndex.Current.Resolve(name, baseType, typeof(Command).IsAssignableFrom(baseType) ? "command" : "event handler", out problem);
}
