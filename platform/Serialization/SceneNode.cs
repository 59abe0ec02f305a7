
namespace KnottyDays.Platform.Serialization;

/// <summary>
/// One value of a scene file as read from YAML: a scalar (text), a sequence or a mapping with text
/// keys, with the line it starts on. A light tree built straight from the YAML parser's events,
/// so large level files load quickly.
/// </summary>
public sealed class SceneNode
{
    private static readonly List<SceneNode> s_noItems = [];
    private static readonly List<SceneNodeEntry> s_noEntries = [];

    // The items of a sequence or the entries of a mapping (one field: level files hold many thousands of nodes).
    private readonly object? _children;

    private SceneNode(SceneNodeKind kind, int line, string? value, bool plain, List<SceneNode>? items, List<SceneNodeEntry>? entries)
    {
        Kind = kind;
        Line = line;
        Value = value;
        IsPlain = plain;
        _children = (object?)items ?? entries;
    }

    public SceneNodeKind Kind { get; }

    /// <summary>1-based line in the file.</summary>
    public int Line { get; }

    /// <summary>The text of a scalar; null for sequences and mappings.</summary>
    public string? Value { get; }

    /// <summary>True for an unquoted scalar (only those can mean null: <c>~</c>, <c>null</c> or nothing).</summary>
    public bool IsPlain { get; }

    /// <summary>The items of a sequence (empty otherwise).</summary>
    public IReadOnlyList<SceneNode> Items => ItemList;

    /// <summary>The entries of a mapping in file order (empty otherwise).</summary>
    public IReadOnlyList<SceneNodeEntry> Entries => EntryList;

    /// <summary>True for a plain <c>~</c>, <c>null</c> or empty scalar.</summary>
    public bool IsNull => Kind == SceneNodeKind.Scalar && IsPlain && Value is "" or "~" or "null" or "Null" or "NULL";

    internal List<SceneNode> ItemList => _children as List<SceneNode> ?? s_noItems;

    internal List<SceneNodeEntry> EntryList => _children as List<SceneNodeEntry> ?? s_noEntries;

    public static SceneNode Scalar(string value, int line = 0, bool plain = true) => new(SceneNodeKind.Scalar, line, value, plain, null, null);

    public static SceneNode Sequence(int line = 0) => new(SceneNodeKind.Sequence, line, null, false, [], null);

    public static SceneNode Mapping(int line = 0) => new(SceneNodeKind.Mapping, line, null, false, null, []);

    /// <summary>A sequence holding <paramref name="items"/> (the list becomes the node's own).</summary>
    internal static SceneNode Sequence(int line, List<SceneNode> items) => new(SceneNodeKind.Sequence, line, null, false, items, null);

    /// <summary>A mapping holding <paramref name="entries"/> (the list becomes the node's own).</summary>
    internal static SceneNode Mapping(int line, List<SceneNodeEntry> entries) => new(SceneNodeKind.Mapping, line, null, false, null, entries);

    /// <summary>The value of a mapping entry by key; false when absent or not a mapping.</summary>
    public bool TryGetValue(string key, out SceneNode value)
    {
        foreach (var entry in EntryList)
        {
            if (string.Equals(entry.Key, key, StringComparison.Ordinal))
            {
                value = entry.Value;
                return true;
            }
        }

        value = null!;
        return false;
    }

    public override string ToString() => Kind switch
    {
        SceneNodeKind.Scalar => Value ?? string.Empty,
        SceneNodeKind.Sequence => $"[{Items.Count} items]",
        _ => $"{{{string.Join(", ", Entries.Select(e => e.Key))}}}",
    };
}
