/*
 * Parses the text of a scene or prefab file into a tree of ObjectOutline and ComponentOutline
 * entries. Read first checks the syntax, the top-level mapping and the format number, and gives up
 * with null if one of them is wrong. After that AddObjects and AddObject call each other down the
 * children, building slash-separated paths, and a bad entry is reported to the context while the
 * walk goes on. A returned list therefore does not mean the file had no errors.
 */
using KnottyDays.Platform.Inputs;

namespace KnottyDays.Platform.Serialization;

/// <summary>
/// Reads the outline of a scene or prefab file (format version, object tree, component lists),
/// checking its shape. Field values stay nodes until the objects exist.
/// </summary>
internal static class SceneFileReader
{
    /// <summary>The newest format this build reads.</summary>
    public const int FormatVersion = 1;

    /// <summary>
    /// Serves only the error text for an unknown key; a key added to the switch in AddObject has to
    /// be added here too.
    /// </summary>
    private const string ObjectKeys = "name, tag, active, transform, components, children";

    /// <summary>The file's object roots, or null when the file cannot be read at all (the reason is in the context).</summary>
    public static List<ObjectOutline>? Read(string text, bool prefab, SceneReadContext context)
    {
        var top = SceneYaml.Parse(text, out string? syntaxError, out int errorLine);
        if (top == null)
        {
            context.ErrorAtLine(errorLine, $"not valid YAML: {syntaxError}");
            return null;
        }

        // A prefab holds one mapping under root, a scene a list under objects; either key in the
        // wrong sort of file is reported as unknown.
        string rootKey = prefab ? "root" : "objects";
        if (top.Kind != SceneNodeKind.Mapping)
        {
            context.Error(top, $"expected a mapping with 'format' and '{rootKey}'");
            return null;
        }

        // The value must be a whole number: 1.0 is reported here, while 0 and 2 parse and are
        // turned down by the range check that follows.
        if (!top.TryGetValue("format", out var formatNode) || formatNode.Kind != SceneNodeKind.Scalar || !int.TryParse(formatNode.Value, out int format))
        {
            context.Error(top, $"missing or bad 'format' (expected format: {FormatVersion})");
            return null;
        }

        if (format > FormatVersion || format < 1)
        {
            context.Error(formatNode, $"format {format} is not supported (this game reads format {FormatVersion})");
            return null;
        }

        var roots = new List<ObjectOutline>();
        foreach (var entry in top.EntryList)
        {
            if (entry.Key == "format")
            {
                continue;
            }

            if (entry.Key != rootKey)
            {
                context.ErrorAtLine(entry.KeyLine, $"unknown key '{entry.Key}' (expected 'format' and '{rootKey}')");
            }
            else if (!prefab)
            {
                AddObjects(entry.Value, parentPath: null, roots, context);
            }
            else if (entry.Value.Kind == SceneNodeKind.Mapping)
            {
                AddObject(entry.Value, parentPath: null, roots, context);
            }
            else
            {
                context.Error(entry.Value, "'root' must be one object (a mapping)");
            }
        }

        // The walk leaves the path of an object it visited behind; without this reset the error
        // below would be pinned on that object.
        context.ObjectPath = string.Empty;
        // An empty scene is accepted and gives an empty list, but a prefab must yield an object. A
        // root of the wrong kind, already reported above, also ends here with null.
        if (prefab && roots.Count == 0)
        {
            context.Error(top, "a prefab needs a 'root' object");
            return null;
        }

        return roots;
    }

    private static void AddObjects(SceneNode list, string? parentPath, List<ObjectOutline> into, SceneReadContext context)
    {
        if (list.Kind != SceneNodeKind.Sequence)
        {
            context.ObjectPath = parentPath ?? string.Empty;
            context.Error(list, "expected a list of objects");
            return;
        }

        foreach (var item in list.ItemList)
        {
            if (item.Kind == SceneNodeKind.Mapping)
            {
                AddObject(item, parentPath, into, context);
            }
            else
            {
                // An earlier sibling has moved the path, say to Box/Lid, so it is set back to the
                // owner of the list, Box, before reporting.
                context.ObjectPath = parentPath ?? string.Empty;
                context.Error(item, "expected an object (a mapping with 'name')");
            }
        }
    }

    private static void AddObject(SceneNode map, string? parentPath, List<ObjectOutline> into, SceneReadContext context)
    {
        // Looked up ahead of the loop because errors and child paths need it wherever the name key
        // stands. Lid under Stage/Box gets the path Stage/Box/Lid.
        string name = map.TryGetValue("name", out var nameNode) && nameNode.Kind == SceneNodeKind.Scalar ? nameNode.Value! : string.Empty;
        string path = parentPath == null ? name : parentPath + "/" + name;
        context.ObjectPath = path;
        // A nameless object is still added and its children are still read, so further problems
        // inside it show up in the same run.
        if (name.Length == 0)
        {
            context.Error(map, "an object needs a 'name'");
        }

        var outline = new ObjectOutline(name, path, map);
        foreach (var entry in map.EntryList)
        {
            var value = entry.Value;
            switch (entry.Key)
            {
                case "name":
                    break;
                case "tag" when value.Kind == SceneNodeKind.Scalar:
                    outline.Tag = value.Value!;
                    break;
                // The parse ignores case, so True passes, while yes or 1 falls to the next case
                // and leaves the object active.
                case "active" when value.Kind == SceneNodeKind.Scalar && bool.TryParse(value.Value, out bool active):
                    outline.Active = active;
                    break;
                case "active":
                    context.Error(value, $"active: expected true or false, got {SceneReadContext.DescribeNode(value)}");
                    break;
                case "transform" when value.Kind == SceneNodeKind.Mapping:
                    outline.Transform = value;
                    break;
                case "components" when value.Kind == SceneNodeKind.Sequence:
                    AddComponents(value, outline, context);
                    break;
                case "children":
                    AddObjects(value, path, outline.Children, context);
                    // Reading the children changed the path; later keys of this object must be
                    // reported under its own.
                    context.ObjectPath = path;
                    break;
                // Catches the keys whose guarded case above did not match because the value has
                // the wrong kind. The children key is not among them, as AddObjects checks its
                // list itself.
                case "tag" or "transform" or "components":
                    context.Error(value, $"{entry.Key}: expected {(entry.Key == "tag" ? "a text" : entry.Key == "transform" ? "a mapping (position, rotation, scale)" : "a list of components")}, got {SceneReadContext.DescribeNode(value)}");
                    break;
                default:
                    context.ErrorAtLine(entry.KeyLine, $"unknown key '{entry.Key}' (an object has {ObjectKeys})");
                    break;
            }
        }

        into.Add(outline);
    }

    /// <summary>
    /// Checks only that a class name is given; whether such a class exists is settled in
    /// SceneFileBuilder. The whole item is kept as well, since it holds the field values.
    /// </summary>
    private static void AddComponents(SceneNode list, ObjectOutline owner, SceneReadContext context)
    {
        foreach (var item in list.ItemList)
        {
            if (item.Kind == SceneNodeKind.Mapping && item.TryGetValue("type", out var typeNode) && typeNode.Kind == SceneNodeKind.Scalar && typeNode.Value!.Length > 0)
            {
                owner.Components.Add(new ComponentOutline(typeNode.Value, typeNode, item));
            }
            else
            {
                context.Error(item, "a component needs a 'type' (its class name)");
            }
        }
    }
}

/// <summary>One object of a file before it is built.</summary>
internal sealed class ObjectOutline(string name, string path, SceneNode node)
{
    public string Name { get; } = name;

    /// <summary>
    /// References find objects by this path, and siblings with equal names share it.
    /// </summary>
    public string Path { get; } = path;

    public SceneNode Node { get; } = node;

    public string Tag { get; set; } = "Untagged";

    public bool Active { get; set; } = true;

    /// <summary>
    /// Null when the object has no transform mapping; the builder then leaves the transform as
    /// created.
    /// </summary>
    public SceneNode? Transform { get; set; }

    public List<ComponentOutline> Components { get; } = [];

    public List<ObjectOutline> Children { get; } = [];
}

/// <summary>One component entry of an object before it is built.</summary>
internal sealed record ComponentOutline(string TypeName, SceneNode TypeNode, SceneNode Node);
