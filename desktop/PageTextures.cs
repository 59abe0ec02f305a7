using KnottyDays.Platform.Diagnostics;
using KnottyDays.Platform.Storage;
using Raylib_cs;
using Bc3Encoder = KnottyDays.Platform.Rendering.Bc3Encoder;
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
/// (their sprites are left out for the frames that and its upload take). A page announced by
/// <see cref="Preload"/> is decoded on a worker and sent to the GPU in bands of rows, at most
/// <see cref="UploadMillisecondsPerFrame"/> a frame, so its first draw finds it there; a page drawn
/// before its bands are all sent gets the rest at once. One not drawn within
/// <see cref="DropUndrawnAfterFrames"/> frames is dropped until it is.
/// </summary>
internal sealed class PageTextures : IDisposable
{
    /// <summary>Window pixels per logical pixel up to which half-size pages are drawn.</summary>
    public const float HalfPagesUpToScale = 0.5f + 1e-3f;

    /// <summary>Below this many window pixels per page pixel, pages are sampled through mipmaps (plain bilinear shimmers).</summary>
    private const float MinifyBelowScale = 0.45f;

    /// <summary>
    /// Where pages are decoded: two at a time, in the order they were asked for. A page being decoded
    /// holds its PNG's inflated rows beside the picture (some 8 MiB for a 1024x1024 page); at start-up
    /// some fifteen pages are asked for within a few frames, and decoding them all at once on the thread
    /// pool raised the resident peak by 35 MiB (measured in the window) for no earlier home panel, whose
    /// pages are asked for first.
    /// </summary>
    private static readonly TaskScheduler s_decoders = new ConcurrentExclusiveSchedulerPair(TaskScheduler.Default, maxConcurrencyLevel: 2).ConcurrentScheduler;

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

    /// <summary>
    /// Time a frame may spend sending decoded pages to the GPU (a band of rows goes out each frame
    /// whatever the budget, so uploads always get on); 0 sends each page whole, in one frame.
    /// </summary>
    public double UploadMillisecondsPerFrame { get; set; } = 2.5;

    /// <summary>
    /// Bytes of RGBA that pages read ahead and not drawn yet may hold (decoding, decoded or on the GPU):
    /// about one day's pages. Past it a preload is not started and the page is read when first drawn,
    /// on a worker as a freed page is. Every panel of the game takes its sprites when the game scene
    /// starts, and the level select reads every playable day's template: reading all their pages ahead
    /// held 25-100 MiB for the ten seconds before they were dropped, mostly pages of panels nobody opened.
    /// </summary>
    public long PreloadBudgetBytes { get; set; } = 20L << 20;

    /// <summary>
    /// Whether pages go to the GPU as BC3 blocks (a byte a pixel) rather than RGBA (four): set when the GL
    /// takes them (every desktop GL does) unless the player asked for RGBA pages. The blocks are
    /// made on the decoding worker, 10-30 ms for a 1024x1024 page.
    /// </summary>
    public bool CompressPages { get; set; }

    /// <summary>Frames a page given up by what drew it (<see cref="Release"/>) may go undrawn before it is freed (two seconds).</summary>
    public int ReleasedFreeAfterFrames { get; set; } = 2 * 60;

    /// <summary>
    /// What drew the page has gone (a day that closed): it is freed once undrawn for
    /// <see cref="ReleasedFreeAfterFrames"/> frames instead of a minute. A day lasts less than that
    /// minute in the soak, and the last days' kits stayed on the GPU beside the day in play.
    /// </summary>
    public void Release(GameTexture texture)
    {
        if (_pages.TryGetValue(texture.ResourcePath!, out var page))
        {
            page.Released = true;
        }
    }

    /// <summary>Pages on the GPU now.</summary>
    public int LoadedCount => _pages.Count(p => p.Value.Texture.Id != 0);

    /// <summary>Bytes of RGBA the loaded pages hold (mipmaps not counted).</summary>
    public long LoadedBytes => _pages.Values.Sum(p => p.Texture.Id != 0 ? BytesOf(p.Texture.Width, p.Texture.Height, p.Texture.Format) : 0);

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
                    bytes += BytesOf(done.Result.Image.Width, done.Result.Image.Height, done.Result.Image.Format);
                }
                else if (page.Upload is { } upload)
                {
                    count++;
                    bytes += upload.Bytes;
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
        if (_pages.TryGetValue(path, out var released))
        {
            released.Released = false; // wanted again
        }

        if (_pages.TryGetValue(path, out var page) && (page.Texture.Id != 0 || page.Decoding is not null || page.Upload is not null || page.Failed))
        {
            return;
        }

        page ??= new Page();
        _pages[path] = page;
        page.LastDrawn = _frame;
        page.Source = texture;
        if (UndrawnBytes() + BytesOf(texture) > PreloadBudgetBytes)
        {
            page.Freed = true; // its first draw reads it on a worker
            return;
        }

        StartDecoding(page, path);
    }

    /// <summary>Bytes a page will hold in the size the window now needs (its half-size copy at half scale or less).</summary>
    private long BytesOf(GameTexture texture)
    {
        var (w, h) = _scale <= HalfPagesUpToScale ? (texture.Width / 2, texture.Height / 2) : (texture.Width, texture.Height);
        return BytesOf(w, h, CompressPages && Bc3Encoder.Fits(w, h) ? PixelFormat.CompressedDxt5Rgba : PixelFormat.UncompressedR8G8B8A8);
    }

    private static long BytesOf(int width, int height, PixelFormat format) =>
        (format == PixelFormat.CompressedDxt5Rgba ? 1L : 4L) * width * height;

    /// <summary>Bytes held by pages read ahead and not drawn since (decoding, decoded or uploaded ahead).</summary>
    private long UndrawnBytes()
    {
        var bytes = 0L;
        foreach (var page in _pages.Values)
        {
            if (!page.Drawn && page.Source is { } source && (page.Decoding is not null || page.Upload is not null || page.Texture.Id != 0))
            {
                bytes += BytesOf(source);
            }
        }

        return bytes;
    }

    private void StartDecoding(Page page, string path)
    {
        var (file, half) = FileFor(page, path, _scale <= HalfPagesUpToScale);
        if (file is null)
        {
            return; // the draw reports it
        }

        var compress = CompressPages;
        page.Decoding = Task.Factory.StartNew(() => (Read(file, compress), half, file), CancellationToken.None, TaskCreationOptions.DenyChildAttach, s_decoders);
    }

    /// <summary>
    /// Compresses a small picture on a worker, the way pages are, so that the block code is compiled
    /// before the first page (the splash's) is read: compiled on that page it held the splash back
    /// some 20 ms. The window takes longer than this to open.
    /// </summary>
    public static void WarmUp() => Task.Run(() =>
    {
        const int Width = 16, Height = 64;
        var rgba = new byte[4 * Width * Height];
        for (var i = 0; i < rgba.Length; i++)
        {
            rgba[i] = (byte)(i * 37 % 251); // every kind of block: clear, partly clear, many colours
        }

        var blocks = new byte[Bc3Encoder.CompressedSize(Width, Height)];
        Parallel.For(0, 2, half => Bc3Encoder.EncodeRows(rgba, Width, blocks, half * 8, (half + 1) * 8));
    });

    /// <summary>Decodes a page file, as BC3 blocks when <paramref name="compress"/> is set and its size allows.</summary>
    private static unsafe Image Read(string file, bool compress)
    {
        var image = Raylib.LoadImage(file);
        if (!compress || image.Format != PixelFormat.UncompressedR8G8B8A8 || !Bc3Encoder.Fits(image.Width, image.Height))
        {
            return image;
        }

        var size = Bc3Encoder.CompressedSize(image.Width, image.Height);
        var blocks = Raylib.MemAlloc((uint)size);
        var (pixels, target, width, length) = ((nint)image.Data, (nint)blocks, image.Width, 4 * image.Width * image.Height);
        var rows = image.Height / 4;

        // Eight rows of blocks a work item, shared among the cores: a page is ready several times sooner
        // than on its decoding worker alone (the home panel waits for its pages).
        Parallel.For(0, (rows + 7) / 8, chunk => Bc3Encoder.EncodeRows(
            new ReadOnlySpan<byte>((void*)pixels, length), width, new Span<byte>((void*)target, size), chunk * 8, Math.Min(rows, (chunk * 8) + 8)));
        var compressed = new Image { Data = blocks, Width = image.Width, Height = image.Height, Mipmaps = 1, Format = PixelFormat.CompressedDxt5Rgba };
        Raylib.UnloadImage(image);
        return compressed;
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

        SendDecoded();
    }

    /// <summary>
    /// Sends pages decoded on a worker to the GPU, before anything draws them, within the frame's
    /// upload budget: a screen that opens with several new pages (a day: its room, its items, the bar)
    /// would otherwise upload them all in its first frame, 10-16 ms for each 2048x2048 page on software
    /// GL. The page on its way goes on first; then pages a draw is waiting for, then those read ahead.
    /// </summary>
    private void SendDecoded()
    {
        if (_minimized)
        {
            return;
        }

        // Without a budget, one whole page a frame.
        var deadline = UploadMillisecondsPerFrame > 0
            ? System.Diagnostics.Stopwatch.GetTimestamp() + (long)(UploadMillisecondsPerFrame * System.Diagnostics.Stopwatch.Frequency / 1000)
            : long.MaxValue;
        using var cost = FrameCosts.Measure("page upload");
        do
        {
            if (NextToSend() is not var (path, page))
            {
                return;
            }

            page.Upload ??= StartUpload(page, whole: UploadMillisecondsPerFrame <= 0);
            if (page.Upload.Continue(deadline))
            {
                Complete(page, path, page.Source!);
            }
        }
        while (UploadMillisecondsPerFrame > 0 && System.Diagnostics.Stopwatch.GetTimestamp() < deadline);
    }

    /// <summary>The page whose bands go out next (see <see cref="SendDecoded"/>), or null when none waits.</summary>
    private (string Path, Page Page)? NextToSend()
    {
        var half = _scale <= HalfPagesUpToScale;
        (string, Page)? next = null;
        foreach (var (path, page) in _pages)
        {
            if (page.Texture.Id != 0 || page.Failed || page.Source is null)
            {
                continue;
            }

            if (page.Upload is { } upload && upload.Half == half)
            {
                return (path, page);
            }

            if (page.Upload is null && page.Decoding is { IsCompletedSuccessfully: true } decoding && decoding.Result.Half == half
                && (next is null || page.Freed))
            {
                next = (path, page);
            }
        }

        return next;
    }

    /// <summary>Starts sending the picture a worker decoded for the page.</summary>
    private static PageUpload StartUpload(Page page, bool whole)
    {
        var (image, half, file) = page.Decoding!.Result;
        page.Decoding = null;
        page.HasHalfCopy |= half;
        return new PageUpload(image, half, file, decodedAhead: !page.Freed, whole);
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
            // Drawn again after it was freed: decoded on a worker as a preload is and sent in bands,
            // and drawn once there (a few frames later) rather than stalling this frame on it.
            if (page.Decoding is { IsCompleted: true } stale && stale.Result.Half != (_scale <= HalfPagesUpToScale))
            {
                DropDecoded(page); // decoded for the size before a resize
            }

            if (page.Decoding is null && page.Upload is null)
            {
                StartDecoding(page, path);
            }

            if (UploadMillisecondsPerFrame > 0 ? page.Upload is null or { Done: false } : page.Decoding is not { IsCompleted: true })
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

    /// <summary>
    /// Drops every page whose file changed since it was read (or that failed to load), and what was
    /// decoded ahead from the old files: each is read again, from its file as it is now, at its next
    /// draw. For level authors who rebuild the content while the game runs (F5). Returns how many pages.
    /// </summary>
    public int ReloadChanged()
    {
        var count = 0;
        foreach (var (path, page) in _pages)
        {
            var stale = page.Failed || page.Decoding is not null || page.Upload is not null || (page.Texture.Id != 0 && page.LoadedFile is { } file && StampOf(file) != page.LoadedStamp);
            if (!stale)
            {
                continue;
            }

            Unload(page);
            DropDecoded(page);
            page.Failed = false;
            page.Freed = false;
            page.HasHalfCopy = true;
            page.LoadedFile = null;
            count++;
            Log.Info($"Page {path} will be read again.");
        }

        return count;
    }

    private static (DateTime Written, long Length) StampOf(string file)
    {
        var info = new FileInfo(file);
        return info.Exists ? (info.LastWriteTimeUtc, info.Length) : default;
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

    /// <summary>The page on the GPU now, in the size wanted: what is left of its bands sent at once, else read (or taken from a worker) and sent in one piece.</summary>
    private void Load(Page page, string path, GameTexture texture, bool half)
    {
        using var cost = FrameCosts.Measure("page upload", path);
        if (page.Upload is not { } upload || upload.Half != half)
        {
            Unload(page);
            if (page.Decoding is { } decoding && decoding.Result.Half == half)
            {
                // Decoded on a worker since the atlas was read: only the upload is left.
                upload = StartUpload(page, whole: true);
            }
            else
            {
                DropDecoded(page);
                var (file, fileIsHalf) = FileFor(page, path, half);
                if (file is null)
                {
                    Log.Error($"Texture file not found: {path}");
                    page.Failed = true;
                    return;
                }

                using var decode = FrameCosts.Measure("page decode", path);
                upload = new PageUpload(Read(file, CompressPages), fileIsHalf, file, decodedAhead: false, whole: true);
            }

            page.Upload = upload;
        }

        upload.Finish();
        Complete(page, path, texture);
    }

    /// <summary>Makes the page's finished upload its texture.</summary>
    private static void Complete(Page page, string path, GameTexture texture)
    {
        var upload = page.Upload!;
        page.Upload = null;
        var loaded = upload.TakeTexture();
        upload.Dispose();
        MallocTuning.Trim();
        var file = upload.File;
        if (loaded.Id == 0)
        {
            Log.Error($"Texture could not be loaded: {file}");
            page.Failed = true;
            return;
        }

        page.Half = upload.Half;
        page.Freed = false;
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
        page.LoadedFile = file;
        page.LoadedStamp = StampOf(file);
        var slices = upload.Slices > 1 ? string.Create(System.Globalization.CultureInfo.InvariantCulture, $" in {upload.Slices} slices") : string.Empty;
        Log.Info(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"Page {Path.GetFileName(file)} ({loaded.Width}x{loaded.Height}) on the GPU in {FrameCosts.Milliseconds(upload.Ticks):0.0} ms{slices}{(upload.DecodedAhead ? " (decoded ahead)" : string.Empty)}"));
    }

    private static void Minify(Page page, bool minify)
    {
        // Compressed pages keep to bilinear: GL cannot make their mipmaps (a window under a quarter of the device's size).
        if (minify && page.Texture.Mipmaps <= 1 && page.Texture.Format != PixelFormat.CompressedDxt5Rgba)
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
            if ((page.Texture.Id != 0 || page.Upload is not null || page.Decoding is { IsCompleted: true }) && idle > IdleLimit(page, undrawnFrames))
            {
                _idle.Add(path);
            }
        }

        foreach (var path in _idle)
        {
            var page = _pages[path];
            var frames = IdleLimit(page, undrawnFrames);
            var why = page.Released ? " (what drew it has gone)" : string.Empty;
            Unload(page);
            DropDecoded(page);
            page.Freed = true;
            page.Drawn = false;
            page.Released = false;
            MallocTuning.Trim();
            Log.Info($"Page {path} freed: not drawn for {frames} frames{why}.");
        }

        _idle.Clear();
    }

    private int IdleLimit(Page page, int undrawnFrames) =>
        Math.Min(page.Released ? ReleasedFreeAfterFrames : int.MaxValue, page.Drawn ? FreeAfterFrames : undrawnFrames);

    private static void Unload(Page page)
    {
        if (page.Texture.Id != 0)
        {
            Raylib.UnloadTexture(page.Texture);
            page.Texture = default;
        }

        page.Upload?.Dispose();
        page.Upload = null;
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

        /// <summary>Whether what drew the page has gone (<see cref="Release"/>): it is freed sooner.</summary>
        public bool Released { get; set; }

        public long LastDrawn { get; set; }

        /// <summary>The file the loaded copy was read from, and its time and length then (a changed file is read again on F5).</summary>
        public string? LoadedFile { get; set; }

        public (DateTime Written, long Length) LoadedStamp { get; set; }

        /// <summary>The worker reading the page's file for a preload, until its first draw takes the picture.</summary>
        public Task<(Image Image, bool Half, string File)>? Decoding { get; set; }

        /// <summary>The decoded picture on its way to the GPU in bands, until it is all there.</summary>
        public PageUpload? Upload { get; set; }
    }
}
