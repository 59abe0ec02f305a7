using System.Globalization;
using System.Numerics;
using System.Text.Json;
using KnottyDays.Platform.Core;
using KnottyDays.Platform.Diagnostics;

namespace KnottyDays.Platform.Rendering;

/// <summary>
/// Named sprites cut from one PNG page, read from the JSON index described in docs/atlas-format.md.
/// </summary>
public sealed class SpriteAtlas
{
    private readonly Dictionary<string, Sprite> _sprites;
    private readonly string[] _names;

    public SpriteAtlas(string name, Texture page, IEnumerable<Sprite> sprites)
    {
        ArgumentNullException.ThrowIfNull(page);
        ArgumentNullException.ThrowIfNull(sprites);
        Name = name ?? string.Empty;
        Page = page;
        _sprites = new Dictionary<string, Sprite>(StringComparer.Ordinal);
        foreach (var s in sprites)
        {
            _sprites[s.Name] = s;
        }

        _names = [.. _sprites.Keys.Order(StringComparer.Ordinal)];
    }

    public string Name { get; }

    public Texture Page { get; }

    public int SpriteCount => _sprites.Count;

    /// <summary>The sprite names, sorted.</summary>
    public IReadOnlyList<string> SpriteNames => _names;

    /// <summary>The sprite of that name, or null.</summary>
    public Sprite? GetSprite(string name) => name is not null && _sprites.TryGetValue(name, out var s) ? s : null;

    /// <summary>
    /// Reads an atlas index. <paramref name="pageFolder"/> is the resource folder of the index ("Atlas"),
    /// used to name the page texture. Returns null and logs an error naming the atlas when the text is damaged.
    /// </summary>
    public static SpriteAtlas? FromJson(string json, string pageFolder, string name)
    {
        try
        {
            return Parse(json, pageFolder, name);
        }
        catch (Exception e) when (e is JsonException or FormatException or InvalidOperationException or KeyNotFoundException or ArgumentException)
        {
            Log.Error($"Sprite atlas '{name}' ({(string.IsNullOrEmpty(pageFolder) ? string.Empty : pageFolder.TrimEnd('/') + "/")}{name}.atlas.json) could not be read: {e.Message}");
            return null;
        }
    }

    private static SpriteAtlas Parse(string json, string pageFolder, string name)
    {
        using var doc = JsonDocument.Parse(json);
        var root = doc.RootElement;
        var version = root.TryGetProperty("version", out var v) ? v.GetInt32() : 1;
        if (version != 1)
        {
            throw new FormatException($"unsupported version {version.ToString(CultureInfo.InvariantCulture)}");
        }

        var pageName = Required(root, "page").GetString() ?? throw new FormatException("\"page\" is empty");
        if (pageName.Contains("..", StringComparison.Ordinal) || Path.IsPathRooted(pageName))
        {
            throw new FormatException($"page '{pageName}' must be a file beside the index");
        }

        var width = Required(root, "width").GetInt32();
        var height = Required(root, "height").GetInt32();
        var ppu = root.TryGetProperty("pixelsPerUnit", out var p) ? p.GetSingle() : 100f;
        if (!float.IsFinite(ppu) || ppu <= 0f)
        {
            throw new FormatException($"\"pixelsPerUnit\" must be a finite number above 0, not {p}");
        }

        var pagePath = string.IsNullOrEmpty(pageFolder) ? pageName : pageFolder.TrimEnd('/') + "/" + pageName;
        var page = new Texture(pagePath, width, height);
        var sprites = new List<Sprite>();
        foreach (var s in Required(root, "sprites").EnumerateArray())
        {
            var spriteName = Required(s, "name").GetString() ?? throw new FormatException("a sprite has no name");
            var rect = Numbers(Required(s, "rect"), 4, spriteName, "rect");
            if (rect[2] <= 0 || rect[3] <= 0 || rect[0] < 0 || rect[1] < 0 || rect[0] + rect[2] > width || rect[1] + rect[3] > height)
            {
                throw new FormatException($"sprite '{spriteName}' lies outside the {width}x{height} page");
            }

            var pivot = s.TryGetProperty("pivot", out var pv) ? Numbers(pv, 2, spriteName, "pivot") : [0.5f, 0.5f];
            var border = s.TryGetProperty("border", out var b) ? Numbers(b, 4, spriteName, "border") : [0f, 0f, 0f, 0f];
            sprites.Add(new Sprite(
                spriteName,
                page,
                new Rect(rect[0], rect[1], rect[2], rect[3]),
                new Vector2(pivot[0], pivot[1]),
                ppu,
                new Vector4(border[0], border[1], border[2], border[3])));
        }

        return new SpriteAtlas(name, page, sprites);
    }

    private static JsonElement Required(JsonElement e, string property) =>
        e.TryGetProperty(property, out var value) ? value : throw new FormatException($"\"{property}\" is missing");

    private static float[] Numbers(JsonElement e, int count, string sprite, string property)
    {
        if (e.ValueKind != JsonValueKind.Array || e.GetArrayLength() != count)
        {
            throw new FormatException($"sprite '{sprite}': \"{property}\" must be {count} numbers");
        }

        var values = new float[count];
        var i = 0;
        foreach (var item in e.EnumerateArray())
        {
            // A number too large for a float reads as infinity; it would spread through every size and position.
            values[i] = item.GetSingle();
            if (!float.IsFinite(values[i++]))
            {
                throw new FormatException($"sprite '{sprite}': \"{property}\" must be finite numbers, not {item}");
            }
        }

        return values;
    }
}
