using KnottyDays.Platform.Diagnostics;
using KnottyDays.Platform.Storage;
using Raylib_cs;
using GameTexture = KnottyDays.Platform.Rendering.Texture;

namespace KnottyDays.Desktop;

/// <summary>
/// The GPU copies of atlas pages, one per page file (keyed by resource path, so two atlas objects of
/// one page share it). Each page is loaded in the size the window needs: the half-size copy the content
/// builder writes beside it ("MainAtlas.half.png") while the game is drawn at half its size or less (the
/// default window is exactly half the device), else the full page, swapped when a resize crosses
/// that line. Sprite rectangles stay in full-page pixels: callers normalise by the page's logical size.
/// Pages drawn at well under their own size get mipmaps; pages not drawn for
/// <see cref="FreeAfterFrames"/> frames are freed and come back when next drawn.
/// </summary>
internal sealed class PageTextures : IDisposable
{
    /// <summary>Window pixels per logical pixel up to which half-size pages are drawn.</summary>
    public const float HalfPagesUpToScale = 0.5f + 1e-3f;

    /// <summary>Below this many window pixels per page pixel, pages are sampled through mipmaps (plain bilinear shimmers).</summary>
    private const float MinifyBelowScale = 0.45f;

    private readonly Dictionary<string, Page> _pages = new(StringComparer.Ordinal);
    private readonly List<string> _idle = [];
    private long _frame;
    private float _scale = 1f;
    private bool _minimized;

    /// <summary>Frames a page may go undrawn before it is freed (a minute at 60 fps by default).</summary>
    public int FreeAfterFrames { get; set; } = 60 * 60;

    /// <summary>Pages on the GPU now.</summary>
    public int LoadedCount => _pages.Count(p => p.Value.Texture.Id != 0);

    /// <summary>Bytes of RGBA the loaded pages hold (mipmaps not counted).</summary>
    public long LoadedBytes => _pages.Values.Sum(p => p.Texture.Id != 0 ? 4L * p.Texture.Width * p.Texture.Height : 0);

    /// <summary>Starts a frame drawn at <paramref name="windowScale"/> window pixels per logical pixel; frees pages idle too long.</summary>
    public void BeginFrame(float windowScale, bool minimized)
    {
        _frame++;
        _scale = windowScale;
        _minimized = minimized;
        if (_frame % 60 == 0)
        {
            FreeIdle();
        }
    }

    /// <summary>The GL texture of the page (0 when its file is missing or damaged: logged once).</summary>
    public uint Get(GameTexture texture)
    {
        var path = texture.ResourcePath!;
        if (!_pages.TryGetValue(path, out var page))
        {
            page = new Page();
            _pages[path] = page;
        }

        page.LastDrawn = _frame;
        if (page.Failed)
        {
            return 0;
        }

        var half = _minimized ? page.Half : _scale <= HalfPagesUpToScale;
        if (page.Texture.Id == 0 || (half != page.Half && (!half || page.HasHalfCopy)))
        {
            Load(page, path, texture, half);
        }

        var minify = !_minimized && _scale > 0.05f && _scale / (page.Half ? 0.5f : 1f) < MinifyBelowScale;
        if (page.Texture.Id != 0 && page.Minified != minify)
        {
            Minify(page, minify);
        }

        return page.Texture.Id;
    }

    private static void Load(Page page, string path, GameTexture texture, bool half)
    {
        Unload(page);
        string? file = null;
        page.HasHalfCopy = false;
        if (half && path.EndsWith(".png", StringComparison.OrdinalIgnoreCase))
        {
            file = Resources.FindFile(path[..^4] + ".half.png", [string.Empty]);
            page.HasHalfCopy = file is not null;
        }

        page.Half = file is not null;
        file ??= Resources.FindFile(path, [string.Empty]);
        if (file is null)
        {
            Log.Error($"Texture file not found: {path}");
            page.Failed = true;
            return;
        }

        var loaded = Raylib.LoadTexture(file);
        if (loaded.Id == 0)
        {
            Log.Error($"Texture could not be loaded: {file}");
            page.Failed = true;
            return;
        }

        var (w, h) = page.Half ? (texture.Width / 2, texture.Height / 2) : (texture.Width, texture.Height);
        if (loaded.Width != w || loaded.Height != h)
        {
            Log.Warning($"Texture {Path.GetFileName(file)} is {loaded.Width}x{loaded.Height}, its index says {w}x{h}.");
        }

        // Bilinear, no mipmaps: pictures are drawn near their own size, where mipmaps only soften them.
        Raylib.SetTextureFilter(loaded, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(loaded, TextureWrap.Clamp);
        page.Texture = loaded;
        page.Minified = false;
    }

    private static void Minify(Page page, bool minify)
    {
        if (minify && page.Texture.Mipmaps <= 1)
        {
            Raylib.GenTextureMipmaps(ref page.Texture);
        }

        Raylib.SetTextureFilter(page.Texture, minify && page.Texture.Mipmaps > 1 ? TextureFilter.Trilinear : TextureFilter.Bilinear);
        page.Minified = minify;
    }

    private void FreeIdle()
    {
        foreach (var (path, page) in _pages)
        {
            if (page.Texture.Id != 0 && _frame - page.LastDrawn > FreeAfterFrames)
            {
                _idle.Add(path);
            }
        }

        foreach (var path in _idle)
        {
            Unload(_pages[path]);
            Log.Info($"Page {path} freed: not drawn for {FreeAfterFrames} frames.");
        }

        _idle.Clear();
    }

    private static void Unload(Page page)
    {
        if (page.Texture.Id != 0)
        {
            Raylib.UnloadTexture(page.Texture);
            page.Texture = default;
        }
    }

    public void Dispose()
    {
        foreach (var page in _pages.Values)
        {
            Unload(page);
        }

        _pages.Clear();
    }

    private sealed class Page
    {
        public Texture2D Texture;

        /// <summary>Whether the loaded copy is the half-size one.</summary>
        public bool Half { get; set; }

        /// <summary>Whether a half-size copy was found the last time one was looked for.</summary>
        public bool HasHalfCopy { get; set; } = true;

        public bool Minified { get; set; }

        public bool Failed { get; set; }

        public long LastDrawn { get; set; }
    }
}
