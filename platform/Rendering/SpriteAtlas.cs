using System.Globalization;
using System.Numerics;
using System.Text.Json;
using KnottyDays.Platform.Core;
using KnottyDays.Platform.Diagnostics;

namespace KnottyDays.Platform.Rendering;

/// <summary>
/// Named sprites cut from one or more PNG pages, read from the JSON index described in docs/atlas-format.md.
/// Each sprite draws from its own page's texture, so renderers key textures by page, never by atlas.
/// </summary>
public sealed class SpriteAtlas
{
    private readonly Dictionary<string, Sprite> _sprites;
    private readonly List<Texture> _pages;
    private string[] _names;

    public SpriteAtlas(string name, Texture page, IEnumerable<Sprite> sprites)
        : this(name, [page], sprites)
    {
    }

    public SpriteAtlas(string name, IReadOnlyList<Texture> pages, IEnumerable<Sprite> sprites)
    {
        ArgumentNullException.ThrowIfNull(pages);
        ArgumentNullException.ThrowIfNull(sprites);
        if (pages.Count == 0 || pages.Any(p => p is null))
        {
            throw new ArgumentException("an atlas has at least one page and no missing ones", nameof(pages));
        }

        Name = name ?? string.Empty;
        _pages = [.. pages];
        _sprites = new Dictionary<string, Sprite>(StringComparer.Ordinal);
        foreach (var s in sprites)
        {
            _sprites[s.Name] = s;
        }

        _names = [.. _sprites.Keys.Order(StringComparer.Ordinal)];
    }

    public string Name { get; }

    /// <summary>The first page (the only one of most atlases).</summary>
    public Texture Page => Pages[0];

    /// <summary>The pages in index order; a sprite's <see cref="Sprite.Texture"/> is one of them.</summary>
    public IReadOnlyList<Texture> Pages => _pages;

    public int SpriteCount => _sprites.Count;

    /// <summary>The sprite names, sorted.</summary>
    public IReadOnlyList<string> SpriteNames => _names;

    /// <summary>
    /// Told the page of every sprite handed out by <see cref="GetSprite"/>: a sprite taken is usually drawn
    /// some frames later, so the renderer can decode its page meanwhile, and only the pages whose sprites
    /// are in use (a level's, a panel's), not every page of the atlas.
    /// </summary>
    public Action<Texture>? PageWanted { get; set; }

    /// <summary>The sprite of that name, or null.</summary>
    public Sprite? GetSprite(string name)
    {
        if (name is null || !_sprites.TryGetValue(name, out var s))
        {
            return null;
        }

        PageWanted?.Invoke(s.Texture);
        return s;
    }

    /// <summary>
    /// Takes the sprites and pages of <paramref name="fresh"/>, this atlas's index read again after its
    /// content was rebuilt, keeping every object this atlas handed out: a page (matched by its file)
    /// takes its new size, a sprite (matched by name) its new page, rectangle, pivot and border, so
    /// whatever holds one draws the new picture. New pages and sprites are added; a sprite no longer
    /// in the index stays as it was (what holds it keeps drawing, from wherever the new page has those pixels).
    /// Returns the sprites that changed or were added.
    /// </summary>
    public int Refresh(SpriteAtlas fresh)
    {
        ArgumentNullException.ThrowIfNull(fresh);
        var pages = new Dictionary<Texture, Texture>(ReferenceEqualityComparer.Instance);
        foreach (var page in fresh._pages)
        {
            var kept = _pages.Find(p => p.ResourcePath == page.ResourcePath);
            if (kept is null)
            {
                _pages.Add(page);
                kept = page;
            }
            else if (kept.Width != page.Width || kept.Height != page.Height)
            {
                kept.SetPageSize(page.Width, page.Height);
            }

            pages[page] = kept;
        }

        var changed = 0;
        foreach (var (spriteName, sprite) in fresh._sprites)
        {
            var page = pages[sprite.Texture];
            if (!_sprites.TryGetValue(spriteName, out var kept))
            {
                _sprites[spriteName] = new Sprite(spriteName, page, sprite.Rect, sprite.Pivot, sprite.PixelsPerUnit, sprite.Border);
                changed++;
                continue;
            }

            var version = kept.Version;
            kept.Reshape(sprite, page);
            changed += kept.Version != version ? 1 : 0;
        }

        _names = [.. _sprites.Keys.Order(StringComparer.Ordinal)];
        return changed;
    }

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
        if (version is not (1 or 2))
        {
            throw new FormatException($"unsupported version {version.ToString(CultureInfo.InvariantCulture)}");
        }

        var ppu = root.TryGetProperty("pixelsPerUnit", out var p) ? p.GetSingle() : 100f;
        if (!float.IsFinite(ppu) || ppu <= 0f)
        {
            throw new FormatException($"\"pixelsPerUnit\" must be a finite number above 0, not {p}");
        }

        // Version 1 names one page at the top; version 2 lists its pages and each sprite names its own.
        var pages = new List<Texture>();
        if (version == 1)
        {
            pages.Add(PageTexture(pageFolder, Required(root, "page").GetString(), Required(root, "width").GetInt32(), Required(root, "height").GetInt32()));
        }
        else
        {
            foreach (var page in Required(root, "pages").EnumerateArray())
            {
                pages.Add(PageTexture(pageFolder, Required(page, "file").GetString(), Required(page, "width").GetInt32(), Required(page, "height").GetInt32()));
            }

            if (pages.Count == 0)
            {
                throw new FormatException("\"pages\" is empty");
            }
        }

        var sprites = new List<Sprite>();
        foreach (var s in Required(root, "sprites").EnumerateArray())
        {
            var spriteName = Required(s, "name").GetString() ?? throw new FormatException("a sprite has no name");
            var pageIndex = version == 2 && s.TryGetProperty("page", out var pi) ? pi.GetInt32() : 0;
            if (pageIndex < 0 || pageIndex >= pages.Count)
            {
                throw new FormatException($"sprite '{spriteName}' names page {pageIndex.ToString(CultureInfo.InvariantCulture)}, but the atlas has {pages.Count.ToString(CultureInfo.InvariantCulture)}");
            }

            var page = pages[pageIndex];
            var (width, height) = (page.Width, page.Height);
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

        return new SpriteAtlas(name, pages, sprites);
    }

    /// <summary>A page file beside the index, named by its resource path ("Atlas/MainAtlas.2.png").</summary>
    private static Texture PageTexture(string pageFolder, string? file, int width, int height)
    {
        if (string.IsNullOrEmpty(file))
        {
            throw new FormatException("a page has no file name");
        }

        if (file.Contains("..", StringComparison.Ordinal) || Path.IsPathRooted(file))
        {
            throw new FormatException($"page '{file}' must be a file beside the index");
        }

        if (width <= 0 || height <= 0)
        {
            throw new FormatException($"page '{file}' must have a size above 0, not {width.ToString(CultureInfo.InvariantCulture)}x{height.ToString(CultureInfo.InvariantCulture)}");
        }

        return new Texture(string.IsNullOrEmpty(pageFolder) ? file : pageFolder.TrimEnd('/') + "/" + file, width, height);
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
