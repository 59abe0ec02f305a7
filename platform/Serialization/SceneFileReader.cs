using YamlDotNet.Core;
using YamlDotNet.RepresentationModel;

namespace KnottyDays.Platform;

/// <summary>
/// Reads the outline of a scene or prefab file (format version, object tree, component lists)
/// from YAML, checking its shape. Field values stay YAML nodes until the objects exist.
/// </summary>
internal static class SceneFileReader
{
    /// <summary>The newest format this build reads.</summary>
    public const int FormatVersion = 1;

    private static readonly HashSet<string> s_objectKeys = ["name", "tag", "active", "transform", "components", "children"];

    /// <summary>The file's object roots, or null when the file cannot be read at all (the reason is in the context).</summary>
    public static List<ObjectOutline>? Read(string text, bool prefab, SceneReadContext context)
    {
        var stream = new YamlStream();
        try
        {
            stream.Load(new StringReader(text));
        }
        catch (YamlException ex)
        {
            context.ErrorAtLine((int)ex.Start.Line, $"not valid YAML: {Unwrap(ex)}");
            return null;
        }

        if (stream.Documents.Count != 1 || stream.Documents[0].RootNode is not YamlMappingNode top)
        {
            var at = stream.Documents.Count > 0 ? stream.Documents[0].RootNode : new YamlScalarNode();
            context.Error(at, "expected one YAML document holding a mapping with 'format' and " + (prefab ? "'root'" : "'objects'"));
            return null;
        }

        if (!top.Children.TryGetValue("format", out var formatNode)
            || formatNode is not YamlScalarNode { Value: { } formatText }
            || !int.TryParse(formatText, out int format))
        {
            context.Error(top, "missing or bad 'format' (expected format: " + FormatVersion + ")");
            return null;
        }

        if (format > FormatVersion || format < 1)
        {
            context.Error(formatNode, $"format {format} is not supported (this game reads format {FormatVersion})");
            return null;
        }

        string rootKey = prefab ? "root" : "objects";
        var roots = new List<ObjectOutline>();
        foreach (var pair in top.Children)
        {
            string key = KeyOf(pair.Key);
            if (key == "format")
            {
                continue;
            }

            if (key != rootKey)
            {
                context.Error(pair.Key, $"unknown key '{key}' (expected 'format' and '{rootKey}')");
                continue;
            }

            if (prefab)
            {
                if (pair.Value is YamlMappingNode rootMap)
                {
                    AddObject(rootMap, parentPath: null, roots, context);
                }
                else
                {
                    context.Error(pair.Value, "'root' must be one object (a mapping)");
                }
            }
            else
            {
                AddObjects(pair.Value, parentPath: null, roots, context);
            }
        }

        if (prefab && roots.Count == 0)
        {
            context.Error(top, "a prefab needs a 'root' object");
            return null;
        }

        context.ObjectPath = string.Empty;
        return roots;
    }

    internal static string KeyOf(YamlNode node) => node is YamlScalarNode { Value: { } value } ? value : string.Empty;

    private static void AddObjects(YamlNode list, string? parentPath, List<ObjectOutline> into, SceneReadContext context)
    {
        if (list is not YamlSequenceNode items)
        {
            context.Error(list, "expected a list of objects");
            return;
        }

        foreach (var item in items.Children)
        {
            if (item is YamlMappingNode map)
            {
                AddObject(map, parentPath, into, context);
            }
            else
            {
                context.ObjectPath = parentPath ?? string.Empty;
                context.Error(item, "expected an object (a mapping with 'name')");
            }
        }
    }

    private static void AddObject(YamlMappingNode map, string? parentPath, List<ObjectOutline> into, SceneReadContext context)
    {
        string name = map.Children.TryGetValue("name", out var nameNode) && nameNode is YamlScalarNode { Value: { } n } ? n : string.Empty;
        string path = parentPath == null ? name : parentPath + "/" + name;
        context.ObjectPath = path;
        if (name.Length == 0)
        {
            context.Error(map, "an object needs a 'name'");
        }

        var outline = new ObjectOutline(name, path, map);
        foreach (var pair in map.Children)
        {
            string key = KeyOf(pair.Key);
            switch (key)
            {
                case "name":
                    break;
                case "tag":
                    outline.Tag = pair.Value is YamlScalarNode { Value: { } tag } ? tag : Bad(pair.Value, "expected a text", outline.Tag);
                    break;
                case "active":
                    outline.Active = pair.Value is YamlScalarNode { Value: { } active } && bool.TryParse(active, out bool flag)
                        ? flag
                        : Bad(pair.Value, "expected true or false", true);
                    break;
                case "transform":
                    if (pair.Value is YamlMappingNode transform)
                    {
                        outline.Transform = transform;
                    }
                    else
                    {
                        context.Error(pair.Value, "expected a transform mapping (position, rotation, scale)");
                    }

                    break;
                case "components":
                    AddComponents(pair.Value, outline, context);
                    context.ObjectPath = path;
                    break;
                case "children":
                    AddObjects(pair.Value, path, outline.Children, context);
                    context.ObjectPath = path;
                    break;
                default:
                    context.Error(pair.Key, $"unknown key '{key}' (an object has {string.Join(", ", s_objectKeys)})");
                    break;
            }
        }

        into.Add(outline);

        T Bad<T>(YamlNode node, string message, T fallback)
        {
            context.ObjectPath = path;
            context.Error(node, message);
            return fallback;
        }
    }

    private static void AddComponents(YamlNode list, ObjectOutline owner, SceneReadContext context)
    {
        if (list is not YamlSequenceNode items)
        {
            context.Error(list, "expected a list of components");
            return;
        }

        foreach (var item in items.Children)
        {
            if (item is YamlMappingNode map && map.Children.TryGetValue("type", out var typeNode) && typeNode is YamlScalarNode { Value: { Length: > 0 } typeName })
            {
                owner.Components.Add(new ComponentOutline(typeName, map));
            }
            else
            {
                context.Error(item, "a component needs a 'type' (its class name)");
            }
        }
    }

    private static string Unwrap(YamlException ex)
    {
        string message = ex.InnerException is YamlException inner ? inner.Message : ex.Message;
        int cut = message.IndexOf("): ", StringComparison.Ordinal);
        return cut >= 0 && message.StartsWith('(') ? message[(cut + 3)..] : message;
    }
}

/// <summary>One object of a file before it is built.</summary>
internal sealed class ObjectOutline(string name, string path, YamlMappingNode node)
{
    public string Name { get; } = name;

    public string Path { get; } = path;

    public YamlMappingNode Node { get; } = node;

    public string Tag { get; set; } = "Untagged";

    public bool Active { get; set; } = true;

    public YamlMappingNode? Transform { get; set; }

    public List<ComponentOutline> Components { get; } = [];

    public List<ObjectOutline> Children { get; } = [];
}

/// <summary>One component entry of an object before it is built.</summary>
internal sealed record ComponentOutline(string TypeName, YamlMappingNode Node);
