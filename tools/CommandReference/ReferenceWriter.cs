using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Reflection;
using System.Text;
using KnottyDays.Platform.Audio;
using KnottyDays.Platform.Core;
using KnottyDays.Platform.Flowcharts;
using KnottyDays.Platform.UI;
namespace KnottyDays.Tools.CommandReference;

/// <summary>Builds the Markdown reference of commands, event handlers and variable kinds.</summary>
internal static class ReferenceWriter
{
    public static string Write(IReadOnlyList<Assembly> assemblies)
    {
        var types = assemblies.SelectMany(Loadable).Where(t => t is { IsAbstract: false, IsGenericTypeDefinition: false } && !t.IsNested).ToList();
        var commands = types.Where(t => typeof(Command).IsAssignableFrom(t) && t.IsPublic && t != typeof(UnknownCommand)).ToList();
        var handlers = types.Where(t => typeof(BlockEventHandler).IsAssignableFrom(t) && t.IsPublic).ToList();

        var sb = new StringBuilder();
        sb.AppendLine("# Flowchart command reference");
        sb.AppendLine();
        sb.AppendLine("Generated from the command classes by `dotnet run --project tools/CommandReference`; do not edit by hand");
        sb.AppendLine("(`--check` tells whether this file is up to date). How flowcharts are written: [flowchart.md](flowchart.md).");
        sb.AppendLine();
        sb.AppendLine("A setting marked *or `{ var: Name }`* takes a constant or a variable of the flowchart; a *variable* setting");
        sb.AppendLine("takes `{ var: Name }` only. Commands without a colour of their own use the runtime default, RGBA 255, 255, 255, 255.");
        sb.AppendLine();
        sb.AppendLine("## Commands");
        foreach (var category in commands.GroupBy(t => CommandMetadata.Of(t).Category).OrderBy(g => g.Key, StringComparer.Ordinal))
        {
            sb.AppendLine();
            sb.AppendLine($"### {(category.Key.Length == 0 ? "(no category)" : category.Key)}");
            foreach (var type in category.OrderBy(t => CommandMetadata.Of(t).MenuName, StringComparer.Ordinal).ThenBy(t => t.FullName, StringComparer.Ordinal))
            {
                WriteEntry(sb, type, Examples.Kind.Command, ReplacedByGame(type, commands));
            }
        }

        sb.AppendLine();
        sb.AppendLine("## Event handlers");
        sb.AppendLine();
        sb.AppendLine("A block's `eventHandler` starts it; its settings are written next to `type:`.");
        foreach (var type in handlers.OrderBy(t => CommandMetadata.Of(t).MenuName, StringComparer.Ordinal).ThenBy(t => t.FullName, StringComparer.Ordinal))
        {
            WriteEntry(sb, type, Examples.Kind.EventHandler, ReplacedByGame(type, handlers));
        }

        sb.AppendLine();
        sb.AppendLine("## Touch and scene components");
        sb.AppendLine();
        sb.AppendLine("Components that level objects carry beside their pictures and colliders. The touch triggers work on UI");
        sb.AppendLine("elements and on scene objects with a 2D collider; their event lists call methods by name, for example a");
        sb.AppendLine("flowchart's `ExecuteBlock` with the block's name as the argument. Name the flowchart component in the call's target");
        sb.AppendLine("(`{ ref: Room, component: Flowchart }`): a call to a whole object reaches every component with a method of that");
        sb.AppendLine("name, and the event handlers beside the flowchart have an `ExecuteBlock` of their own, which would start their blocks.");
        var components = types.Where(t => t.IsPublic && Examples.Components.ContainsKey(t.Name) && !typeof(Command).IsAssignableFrom(t) && !typeof(BlockEventHandler).IsAssignableFrom(t)).ToList();
        foreach (var type in components.OrderBy(t => t.Name, StringComparer.Ordinal))
        {
            WriteEntry(sb, type, Examples.Kind.Component, replaced: false);
        }

        sb.AppendLine();
        sb.AppendLine("## Variable kinds");
        sb.AppendLine();
        sb.AppendLine("| `type:` | holds |");
        sb.AppendLine("|---|---|");
        foreach (var name in VariableTypes.Names)
        {
            var valueType = ((Variable)Activator.CreateInstance(VariableTypes.Find(name)!)!).ValueType;
            sb.AppendLine($"| `{name}` | {Describe(Nullable.GetUnderlyingType(valueType) ?? valueType)} |");
        }

        return sb.ToString().Replace("\r\n", "\n", StringComparison.Ordinal);
    }

    /// <summary>True for an engine class that a game class of the same name replaces in files.</summary>
    private static bool ReplacedByGame(Type type, List<Type> all) =>
        type.Assembly == typeof(Command).Assembly && all.Exists(t => t != type && t.Name == type.Name && t.Assembly != typeof(Command).Assembly);

    private static void WriteEntry(StringBuilder sb, Type type, Examples.Kind kind, bool replaced)
    {
        var isCommand = kind == Examples.Kind.Command;
        var meta = CommandMetadata.Of(type);
        var title = kind == Examples.Kind.Component ? type.Name : meta.MenuName;
        sb.AppendLine();
        sb.AppendLine($"#### {title} — `type: {type.Name}`" + (type.Assembly == typeof(Command).Assembly ? string.Empty : " (game)"));
        sb.AppendLine();
        if (replaced)
        {
            sb.AppendLine($"The engine's form, replaced in files by the game's `{type.Name}`; code reaches it as `{type.FullName}`.");
            sb.AppendLine();
        }

        if (kind == Examples.Kind.Component && Summary(type) is { Length: > 0 } summary)
        {
            sb.AppendLine(summary);
            sb.AppendLine();
        }

        if (meta.HelpText.Length > 0)
        {
            sb.AppendLine(meta.HelpText);
            sb.AppendLine();
        }

        if (!isCommand && meta.Category.Length > 0)
        {
            sb.AppendLine($"Category: {meta.Category}.");
            sb.AppendLine();
        }

        if (isCommand)
        {
            var (r, g, b, a) = meta.ButtonColorBytes;
            sb.AppendLine(meta.HasOwnColor ? $"Button colour: RGBA {r}, {g}, {b}, {a}." : "Button colour: runtime default.");
            sb.AppendLine();
        }

        var fields = SettingFields(type).ToList();
        if (fields.Count == 0)
        {
            sb.AppendLine("No settings.");
        }
        else
        {
            WriteSettings(sb, type, fields);
        }

        if (replaced || Examples.For(type.Name, kind) is not { } example)
        {
            return;
        }

        sb.AppendLine();
        sb.AppendLine("Example:");
        sb.AppendLine();
        sb.AppendLine("```yaml");
        sb.AppendLine(example.TrimEnd());
        sb.AppendLine("```");
    }

    private static void WriteSettings(StringBuilder sb, Type type, List<FieldInfo> fields)
    {

        object? instance = null;
        try
        {
            instance = Activator.CreateInstance(type, nonPublic: true);
        }
        catch (TargetInvocationException)
        {
            // No defaults shown for a class that cannot be made outside a scene.
        }

        var hints = fields.Exists(static f => f.IsDefined(typeof(TooltipAttribute), true));
        sb.AppendLine(hints ? "| setting | kind | default | hint |" : "| setting | kind | default |");
        sb.AppendLine(hints ? "|---|---|---|---|" : "|---|---|---|");
        foreach (var f in fields)
        {
            var value = instance is null ? null : f.GetValue(instance);
            var hint = hints ? $" {f.GetCustomAttribute<TooltipAttribute>(true)?.Tooltip} |" : string.Empty;
            sb.AppendLine($"| `{f.Name}` | {Describe(f.FieldType)} | {(instance is null ? "?" : Format(value))} |{hint}");
        }
    }

    // Components carry no editor metadata; their one-line description lives with their example.
    private static string Summary(Type type) => type.Name switch
    {
        "ContinueClickDownEventTrigger" => "Hold to repeat: past `durationThreshold` seconds of pressing, `onContinuePress` is raised every frame until release (or until the pointer leaves, with `EnablePointerExit`).",
        "LongPressOrClickEventTrigger" => "A press held past `durationThreshold` seconds raises `onLongPress` once, while still held; a shorter press is a click and raises `onClick`. Leaving the object cancels both.",
        "HitSecondTimeEvent" => "Double tap: `OnHitSecondTime` is raised by the second of consecutive taps (within 0.3 s of each other), not by a third.",
        "HideSceneObjectScript" => "Before the first frame its object is hidden, and the UI images on and below it become see-through and let taps through.",
        "HideRaycastScript" => "Before the first frame the UI graphics on its own object stop catching taps.",
        "PlaySoundByAni" => "Sounds for animation events: `PlaySound(clip)` at once, `PlaySoundByIE(\"name-seconds\")` plays `Audios/name` after that many seconds, at the data flowchart's \"Volume\".",
        "TweenPath" => "A named path (ordered nodes) for Move To and Move To BySpeed; names match without regard to case.",
        _ => string.Empty,
    };

    private static IEnumerable<FieldInfo> SettingFields(Type type)
    {
        var chain = new List<Type>();
        for (var t = type; t is not null && t != typeof(Command) && t != typeof(BlockEventHandler) && t != typeof(Behaviour); t = t.BaseType)
        {
            chain.Add(t);
        }

        chain.Reverse();
        foreach (var t in chain)
        {
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly).OrderBy(f => f.MetadataToken))
            {
                var saved = (f.IsPublic || f.IsDefined(typeof(SerializeFieldAttribute), true))
                    && !f.IsDefined(typeof(NonSerializedAttribute), false)
                    && !f.IsInitOnly
                    && !typeof(Delegate).IsAssignableFrom(f.FieldType);
                if (saved)
                {
                    yield return f;
                }
            }
        }
    }

    private static string Describe(Type type)
    {
        if (typeof(ValueOrVariable).IsAssignableFrom(type))
        {
            var variableType = ((ValueOrVariable)Activator.CreateInstance(type)!).VariableType;
            return $"{VariableTypes.NameOf(variableType)} or `{{ var: Name }}`";
        }

        if (type == typeof(AnyData))
        {
            return "a value of the variable's kind or `{ var: Name }`";
        }

        if (typeof(Variable).IsAssignableFrom(type))
        {
            return type == typeof(Variable) ? "variable of any kind" : $"{VariableTypes.NameOf(type)} variable";
        }

        if (type.IsEnum)
        {
            return "one of " + string.Join(", ", Enum.GetNames(type).Select(n => $"`{n}`"));
        }

        if (type.IsArray)
        {
            return "list of " + Describe(type.GetElementType()!);
        }

        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            return "list of " + Describe(type.GetGenericArguments()[0]);
        }

        return type switch
        {
            _ when type == typeof(bool) => "Boolean",
            _ when type == typeof(int) => "whole number",
            _ when type == typeof(float) || type == typeof(double) => "number",
            _ when type == typeof(string) => "text",
            _ when type == typeof(Vector2) => "vector [x, y]",
            _ when type == typeof(Vector3) => "vector [x, y, z]",
            _ when type == typeof(Color) => "colour [r, g, b, a]",
            _ when type == typeof(UIEvent) => "event list: `PersistentCalls` of `{ Target, MethodName, Argument }`",
            _ when type == typeof(AudioClip) => "audio clip (resource path)",
            _ when type == typeof(SceneObject) => "scene object `{ ref: path }`",
            _ when typeof(EngineObject).IsAssignableFrom(type) => $"{type.Name} `{{ ref: path }}`",
            _ => type.Name,
        };
    }

    private static string Format(object? value) => value switch
    {
        null => "none",
        ValueOrVariable v => Format(v.BoxedConstant),
        AnyData a => a.ToString().Length == 0 ? "—" : a.ToString(),
        Variable => "none",
        string s => s.Length == 0 ? "\"\"" : $"\"{s}\"",
        bool b => b ? "true" : "false",
        float f => f.ToString("R", CultureInfo.InvariantCulture),
        Vector3 v => string.Create(CultureInfo.InvariantCulture, $"[{v.X}, {v.Y}, {v.Z}]"),
        Vector2 v => string.Create(CultureInfo.InvariantCulture, $"[{v.X}, {v.Y}]"),
        Enum e => $"`{e}`",
        Color c => string.Create(CultureInfo.InvariantCulture, $"[{c.r}, {c.g}, {c.b}, {c.a}]"),
        UIEvent { PersistentCalls.Count: 0 } => "empty",
        IList { Count: 0 } => "empty",
        IFormattable fm => fm.ToString(null, CultureInfo.InvariantCulture),
        _ => value.ToString() ?? string.Empty,
    };

    private static IEnumerable<Type> Loadable(Assembly assembly)
    {
        try
        {
            return assembly.GetTypes();
        }
        catch (ReflectionTypeLoadException e)
        {
            return e.Types.Where(t => t is not null)!;
        }
    }
}
