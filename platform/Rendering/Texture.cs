namespace KnottyDays.Platform.Rendering;

/// <summary>
/// A picture the renderer can draw from: either a PNG page named by resource path (with extension,
/// relative to the resources folder, as "Atlas/MainAtlas.png"), or a dynamic RGBA pixel buffer (rows
/// top to bottom) whose <see cref="Version"/> changes each time its pixels change (video pictures).
/// </summary>
public sealed class Texture
{
    private byte[]? _pixels;

    /// <summary>A page texture loaded by the renderer from a resource file.</summary>
    public Texture(string resourcePath, int width, int height)
    {
        ArgumentException.ThrowIfNullOrEmpty(resourcePath);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        ResourcePath = resourcePath;
        Name = Path.GetFileNameWithoutExtension(resourcePath);
        Width = width;
        Height = height;
    }

    private Texture(string name, int width, int height, byte[] pixels, bool readOnly)
    {
        Name = name;
        Width = width;
        Height = height;
        _pixels = pixels;
        IsReadOnly = readOnly;
    }

    /// <summary>A shared, read-only 1x1 white pixel: solid quads are drawn with it and tinted by their colour.</summary>
    public static Texture White { get; } = new("White", 1, 1, [255, 255, 255, 255], readOnly: true);

    /// <summary>A dynamic texture of transparent black pixels.</summary>
    public static Texture CreateDynamic(int width, int height, string name = "Dynamic")
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        return new Texture(name, width, height, new byte[width * height * 4], readOnly: false);
    }

    /// <summary>A dynamic texture that takes <paramref name="rgba"/> (exactly <paramref name="width"/> × <paramref name="height"/> RGBA pixels) as its pixels, without copying them.</summary>
    public static Texture CreateDynamic(int width, int height, byte[] rgba, string name = "Dynamic")
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        ArgumentNullException.ThrowIfNull(rgba);
        if (rgba.Length != width * height * 4)
        {
            throw new ArgumentException($"Expected {width * height * 4} bytes ({width}x{height} RGBA), got {rgba.Length}.", nameof(rgba));
        }

        return new Texture(name, width, height, rgba, readOnly: false);
    }

    public string Name { get; }

    /// <summary>The PNG page's resource path, or null for a dynamic texture.</summary>
    public string? ResourcePath { get; }

    public int Width { get; private set; }

    public int Height { get; private set; }

    public bool IsDynamic => _pixels is not null;

    public bool IsReadOnly { get; }

    /// <summary>Bumped after every pixel change; renderers upload again when it moved.</summary>
    public int Version { get; private set; }

    /// <summary>The RGBA pixels of a dynamic texture (empty for a page texture).</summary>
    public ReadOnlySpan<byte> Pixels => _pixels;

    /// <summary>Replaces all pixels of a dynamic texture (RGBA, rows top to bottom).</summary>
    public void SetPixels(ReadOnlySpan<byte> rgba)
    {
        if (_pixels is null || IsReadOnly)
        {
            throw new InvalidOperationException($"Texture '{Name}' has no writable pixels.");
        }

        if (rgba.Length != _pixels.Length)
        {
            throw new ArgumentException($"Expected {_pixels.Length} bytes ({Width}x{Height} RGBA), got {rgba.Length}.", nameof(rgba));
        }

        rgba.CopyTo(_pixels);
        Version++;
    }

    /// <summary>
    /// Replaces all pixels of a dynamic texture without copying them: the texture takes
    /// <paramref name="rgba"/> (of exactly its size) and hands back its old pixel buffer in its place,
    /// so a video can pass pictures between a decoder's buffers and the texture for free.
    /// </summary>
    public void SwapPixels(ref byte[] rgba)
    {
        ArgumentNullException.ThrowIfNull(rgba);
        if (_pixels is null || IsReadOnly)
        {
            throw new InvalidOperationException($"Texture '{Name}' has no writable pixels.");
        }

        if (rgba.Length != _pixels.Length)
        {
            throw new ArgumentException($"Expected {_pixels.Length} bytes ({Width}x{Height} RGBA), got {rgba.Length}.", nameof(rgba));
        }

        (_pixels, rgba) = (rgba, _pixels);
        Version++;
    }

    /// <summary>
    /// Takes the size the page's atlas index now gives it (the index read again after the author
    /// rebuilt the content): sprites keep pointing at this page, and the renderer normalises by it.
    /// </summary>
    internal void SetPageSize(int width, int height)
    {
        if (IsDynamic)
        {
            throw new InvalidOperationException($"Texture '{Name}' is not a page.");
        }

        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        (Width, Height) = (width, height);
    }

    public override string ToString() => $"{Name} ({Width}x{Height})";
}
