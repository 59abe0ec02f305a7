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
/// <see cref="FreeAfterFrames"/> frames are freed and come back when next drawn, decoded on a worker
/// (their sprites are left out for the frame or two that takes). A page announced by
/// <see cref="Preload"/> is decoded on a worker and handed to the GPU in a frame of its own (one page a
/// frame), so its first draw finds it there; one not drawn within <see cref="DropUndrawnAfterFrames"/>
/// frames is dropped until it is.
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

    /// <summary>
    /// Frames a page decoded ahead may wait for its first draw before its pixels are dropped (ten
    /// seconds): a preload is a guess, and at start-up it holds some 25 MiB of pages of panels not shown yet.
    /// </summary>
    public int DropUndrawnAfterFrames { get; set; } = 10 * 60;

    /// <summary>Pages on the GPU now.</summary>
    public int LoadedCount => _pages.Count(p => p.Value.Texture.Id != 0);

    /// <summary>Bytes of RGBA the loaded pages hold (mipmaps not counted).</summary>
    public long LoadedBytes => _pages.Values.Sum(p => p.Texture.Id != 0 ? 4L * p.Texture.Width * p.Texture.Height : 0);

    /// <summary>Pages decoded ahead and not drawn yet, and the bytes of RGBA they hold in memory.</summary>
    public (int Count, long Bytes) Waiting
    {
        get
        {
            var (count, bytes) = (0, 0L);
            foreach (var page in _pages.Values)
            {
                if (page.Decoding is { IsCompletedSuccessfully: true } done)
                {
                    count++;
                    bytes += 4L * done.Result.Image.Width * done.Result.Image.Height;
                }
            }

            return (count, bytes);
        }
    }

    /// <summary>Window pixels per logical pixel of the frames to come (the size preloads decode for).</summary>
    public float Scale
    {
        set => _scale = value;
    }

    /// <summary>Starts decoding the page's file (in the size the window now needs) on a worker, unless it is loaded or on its way.</summary>
    public void Preload(GameTexture texture)
    {
        var path = texture.ResourcePath!;
        if (_pages.TryGetValue(path, out var page) && (page.Texture.Id != 0 || page.Decoding is not null || page.Failed))
        {
            return;
        }

        page ??= new Page();
        _pages[path] = page;
        page.LastDrawn = _frame;
        page.Source = texture;
        StartDecoding(page, path);
    }

    private void StartDecoding(Page page, string path)
    {
        var (file, half) = FileFor(page, path, _scale <= HalfPagesUpToScale);
        if (file is null)
        {
            return; // the draw reports it
        }

        page.Decoding = Task.Run(() => (Raylib.LoadImage(file), half, file));
    }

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
        else
        {
            UploadOneDecoded();
        }
    }

    /// <summary>
    /// Hands one page decoded ahead to the GPU, before anything draws it: a screen that opens with several
    /// new pages (a day: its room, its items, the bar) would otherwise upload them all in its first frame,
    /// a few milliseconds each; one a frame keeps every frame's share small.
    /// </summary>
    private void UploadOneDecoded()
    {
        if (_minimized)
        {
            return;
        }

        foreach (var (path, page) in _pages)
        {
            if (page.Texture.Id == 0 && !page.Failed && page.Source is { } texture
                && page.Decoding is { IsCompletedSuccessfully: true } decoding && decoding.Result.Half == (_scale <= HalfPagesUpToScale))
            {
                Load(page, path, texture, decoding.Result.Half);
                page.Freed = false;
                return;
            }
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
        page.Drawn = true;
        page.Source ??= texture;
        if (page.Failed)
        {
            return 0;
        }

        if (page.Texture.Id == 0 && page.Freed)
        {
            // Drawn again after it was freed: decoded on a worker as a preload is, and drawn once ready
            // (a frame or two later) rather than stalling this frame on the decoding.
            if (page.Decoding is null)
            {
                StartDecoding(page, path);
            }

            if (page.Decoding is not { IsCompleted: true })
            {
                return 0;
            }
        }

        var half = _minimized ? page.Half : _scale <= HalfPagesUpToScale;
        if (page.Texture.Id == 0 || (half != page.Half && (!half || page.HasHalfCopy)))
        {
            Load(page, path, texture, half);
            page.Freed = false;
        }

        var minify = !_minimized && _scale > 0.05f && _scale / (page.Half ? 0.5f : 1f) < MinifyBelowScale;
        if (page.Texture.Id != 0 && page.Minified != minify)
        {
            Minify(page, minify);
        }

        return page.Texture.Id;
    }

    /// <summary>The file to read for the page: its half-size copy when wanted and there, else the page itself (null: neither exists).</summary>
    private static (string? File, bool Half) FileFor(Page page, string path, bool half)
    {
        page.HasHalfCopy = false;
        if (half && path.EndsWith(".png", StringComparison.OrdinalIgnoreCase) && Resources.FindFile(path[..^4] + ".half.png", [string.Empty]) is { } halfFile)
        {
            page.HasHalfCopy = true;
            return (halfFile, true);
        }

        return (Resources.FindFile(path, [string.Empty]), false);
    }

    private static void Load(Page page, string path, GameTexture texture, bool half)
    {
        var started = System.Diagnostics.Stopwatch.GetTimestamp();
        var preloaded = page.Decoding is { } pending && pending.Result.Half == half;
        Unload(page);
        Image image;
        string? file;
        if (page.Decoding is { } decoding && decoding.Result.Half == half)
        {
            // Decoded on a worker since the atlas was read: only the upload is left.
            (image, page.Half, file) = decoding.Result;
            page.HasHalfCopy |= page.Half;
            page.Decoding = null;
        }
        else
        {
            DropDecoded(page);
            (file, page.Half) = FileFor(page, path, half);
            if (file is null)
            {
                Log.Error($"Texture file not found: {path}");
                page.Failed = true;
                return;
            }

            image = Raylib.LoadImage(file);
        }

        var loaded = image.Width > 0 ? Raylib.LoadTextureFromImage(image) : default;
        Raylib.UnloadImage(image);
        MallocTuning.Trim();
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
        Log.Info(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"Page {Path.GetFileName(file)} ({loaded.Width}x{loaded.Height}) on the GPU in {System.Diagnostics.Stopwatch.GetElapsedTime(started).TotalMilliseconds:0.0} ms{(preloaded ? " (decoded ahead)" : string.Empty)}"));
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

    /// <summary>Frees what a preload decoded and nobody drew.</summary>
    private static void DropDecoded(Page page)
    {
        if (page.Decoding is { } decoding)
        {
            Raylib.UnloadImage(decoding.Result.Image);
            page.Decoding = null;
        }
    }

    private void FreeIdle()
    {
        var undrawnFrames = Math.Min(FreeAfterFrames, DropUndrawnAfterFrames);
        foreach (var (path, page) in _pages)
        {
            var idle = _frame - page.LastDrawn;
            if ((page.Texture.Id != 0 || page.Decoding is { IsCompleted: true }) && idle > (page.Drawn ? FreeAfterFrames : undrawnFrames))
            {
                _idle.Add(path);
            }
        }

        foreach (var path in _idle)
        {
            var page = _pages[path];
            var frames = page.Drawn ? FreeAfterFrames : undrawnFrames;
            Unload(page);
            DropDecoded(page);
            page.Freed = true;
            page.Drawn = false;
            MallocTuning.Trim();
            Log.Info($"Page {path} freed: not drawn for {frames} frames.");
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
            DropDecoded(page);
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

        /// <summary>The page as the atlas names it (its logical size), known from the first preload or draw.</summary>
        public GameTexture? Source { get; set; }

        /// <summary>Whether the page was drawn since it was last loaded (a page only read ahead is dropped sooner).</summary>
        public bool Drawn { get; set; }

        /// <summary>Whether the page was freed (or its preload dropped): its next draw decodes it on a worker and waits for it.</summary>
        public bool Freed { get; set; }

        public long LastDrawn { get; set; }

        /// <summary>The worker reading the page's file for a preload, until its first draw takes the picture.</summary>
        public Task<(Image Image, bool Half, string File)>? Decoding { get; set; }
    }
}
