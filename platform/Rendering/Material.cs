using KnottyDays.Platform.Core;

namespace KnottyDays.Platform.Rendering;

/// <summary>
/// A shading kind plus named colours. The colour named "_Color" tints everything drawn with the
/// material (white by default), so a tween can colour a material by name. The engine's shared
/// <see cref="Normal"/> and <see cref="Grey"/> instances belong to the running engine.
/// </summary>
public sealed class Material
{
    public const string MainColorName = "_Color";

    private readonly Dictionary<string, Color> _colors = new(StringComparer.Ordinal);

    public Material(string name, MaterialKind kind)
    {
        Name = name ?? string.Empty;
        Kind = kind;
        _colors[MainColorName] = Color.white;
    }

    /// <summary>A copy with its own colours.</summary>
    public Material(Material source)
    {
        ArgumentNullException.ThrowIfNull(source);
        Name = source.Name;
        Kind = source.Kind;
        foreach (var pair in source._colors)
        {
            _colors[pair.Key] = pair.Value;
        }
    }

    /// <summary>The running engine's shared normal material.</summary>
    public static Material Normal => Engine.Current.Materials.Normal;

    /// <summary>The running engine's shared grey material.</summary>
    public static Material Grey => Engine.Current.Materials.Grey;

    public string Name { get; set; }

    public MaterialKind Kind { get; set; }

    /// <summary>The tint ("_Color").</summary>
    public Color Color
    {
        get => _colors[MainColorName];
        set => _colors[MainColorName] = value;
    }

    public bool HasColor(string name) => _colors.ContainsKey(name);

    /// <summary>The named colour; white when the material has none of that name.</summary>
    public Color GetColor(string name) => _colors.TryGetValue(name, out var c) ? c : Color.white;

    public void SetColor(string name, Color color)
    {
        ArgumentNullException.ThrowIfNull(name);
        _colors[name] = color;
    }

    public override string ToString() => Name;
}
