using YamlDotNet.RepresentationModel;
namespace KnottyDays.Tools.LevelValidator;

/// <summary>
/// Where things are in a scene or prefab file: the line of an object, of a flowchart's block and of
/// a block's command, found by the object path the loader uses (names from the top, "/"-separated),
/// so problems found on a live copy point back into the file.
/// </summary>
internal sealed class FileLines
{
    private readonly Dictionary<string, YamlMappingNode> _objects = new(StringComparer.Ordinal);

    private FileLines()
    {
    }

    /// <summary>The names of every object of the file, at any depth.</summary>
    public HashSet<string> ObjectNames { get; } = new(StringComparer.Ordinal);

    /// <summary>The name of the top object of a prefab (the first root of a scene).</summary>
    public string TopName { get; private set; } = string.Empty;

    public static FileLines Read(string text)
    {
        var lines = new FileLines();
        var stream = new YamlStream();
        try
        {
            stream.Load(new StringReader(text));
        }
        catch (YamlDotNet.Core.YamlException)
        {
            return lines; // the loader reports the syntax error itself
        }

        if (stream.Documents.Count == 0 || stream.Documents[0].RootNode is not YamlMappingNode top)
        {
            return lines;
        }

        if (Child(top, "root") is YamlMappingNode root)
        {
            lines.Add(root, string.Empty);
        }

        if (Child(top, "objects") is YamlSequenceNode roots)
        {
            foreach (var o in roots.Children.OfType<YamlMappingNode>())
            {
                lines.Add(o, string.Empty);
            }
        }

        return lines;
    }

    /// <summary>The line of an object, or of one of its flowchart's blocks, or of a command of that block (0 when unknown).</summary>
    public int LineOf(string objectPath, string? block = null, int command = -1)
    {
        if (!_objects.TryGetValue(objectPath, out var obj))
        {
            return 0;
        }

        var line = Line(obj);
        if (string.IsNullOrEmpty(block) || Child(obj, "components") is not YamlSequenceNode components)
        {
            return line;
        }

        foreach (var component in components.Children.OfType<YamlMappingNode>())
        {
            if (Child(component, "blocks") is not YamlSequenceNode blocks)
            {
                continue;
            }

            line = Line(component);
            foreach (var b in blocks.Children.OfType<YamlMappingNode>())
            {
                if (Scalar(b, "name") != block)
                {
                    continue;
                }

                if (command >= 0 && Child(b, "commands") is YamlSequenceNode commands && command < commands.Children.Count)
                {
                    return Line(commands.Children[command]);
                }

                return Line(b);
            }
        }

        return line;
    }

    private void Add(YamlMappingNode obj, string parentPath)
    {
        var name = Scalar(obj, "name") ?? string.Empty;
        var path = parentPath.Length == 0 ? name : parentPath + "/" + name;
        if (TopName.Length == 0)
        {
            TopName = name;
        }

        _objects.TryAdd(path, obj);
        ObjectNames.Add(name);
        if (Child(obj, "children") is YamlSequenceNode children)
        {
            foreach (var c in children.Children.OfType<YamlMappingNode>())
            {
                Add(c, path);
            }
        }
    }

    private static YamlNode? Child(YamlMappingNode node, string key) =>
        node.Children.TryGetValue(new YamlScalarNode(key), out var value) ? value : null;

    private static string? Scalar(YamlMappingNode node, string key) => (Child(node, key) as YamlScalarNode)?.Value;

    private static int Line(YamlNode node) => (int)node.Start.Line;
}
