using System.Numerics;
using KnottyDays.Platform.Core;
using KnottyDays.Platform.Diagnostics;
using KnottyDays.Platform.Rendering;
using KnottyDays.Platform.Storage;
using KnottyDays.Platform.Typography;
using Raylib_cs;
using GameColor = KnottyDays.Platform.Core.Color;
using GameTexture = KnottyDays.Platform.Rendering.Texture;
using RColor = Raylib_cs.Color;

namespace KnottyDays.Desktop;

/// <summary>
/// Draws the render list into the window: the logical display scaled into the letterboxed game area,
/// every quad through rlgl's batch so consecutive items of one texture go out in one draw. Counts the
/// draws (a texture, shader or clip change starts a new one) for the --stats line.
/// </summary>
internal sealed unsafe class RaylibRenderer : IRenderer, IPagePreloader, IPageReloader, IDisposable
{
    private static readonly RColor s_barColor = new(22, 20, 24, 255);

    private readonly Dictionary<GameTexture, LoadedTexture> _textures = new(ReferenceEqualityComparer.Instance);
    private readonly List<GameTexture> _idleTextures = [];
    private long _frame;
    private readonly PageTextures _pages = new();
    private WindowLayout _layout;
    private readonly GlyphCache _glyphs = new();
    private readonly BatchOrder _batch = new();
    private readonly List<DrawState> _states = new(32);
    private Shader _grey;
    private bool _greyLoaded;
    private Shader _silhouette;
    private bool _silhouetteLoaded;
    private uint _boundTexture;
    private MaterialKind _bound;
    private (int X, int Y, int W, int H) _scissor;
    private bool _hasItemClip;
    private Rect _itemClip;
    private string? _screenshotPath;

    /// <summary>How the logical display maps into the window; the window loop sets it before each frame.</summary>
    public WindowLayout Layout
    {
        get => _layout;
        set
        {
            _layout = value;
            _pages.Scale = value.Scale;
        }
    }

    public void Preload(GameTexture page)
    {
        ArgumentNullException.ThrowIfNull(page);
        if (!page.IsDynamic)
        {
            _pages.Preload(page);
        }
    }

    public int ReloadChangedPages() => _pages.ReloadChanged();

    public void Release(GameTexture page)
    {
        ArgumentNullException.ThrowIfNull(page);
        if (!page.IsDynamic)
        {
            _pages.Release(page);
        }
    }

    /// <summary>Draws issued by the last frame (clears and the final flush included).</summary>
    public int DrawCalls { get; private set; }

    /// <summary>Quads drawn by the last frame (every glyph of a text is one).</summary>
    public int ItemsDrawn { get; private set; }

    /// <summary>Seconds the last frame spent sending changed dynamic textures (video pictures) to the GPU.</summary>
    public double UploadSeconds { get; private set; }

    public void Initialize()
    {
        Rlgl.DisableBackfaceCulling();
        _pages.CompressPages = !RgbaPages && Bc3Supported();
        if (!RgbaPages && !_pages.CompressPages)
        {
            Log.Info("The GL takes no BC3 textures: atlas pages stay RGBA (four times the memory).");
        }

        _greyLoaded = LoadShader(MaterialShaders.Grey, out _grey, "The grey material's shader did not compile; locked buttons are drawn in colour.");
        _silhouetteLoaded = LoadShader(MaterialShaders.Silhouette, out _silhouette, "The silhouette material's shader did not compile; item highlights are drawn as tinted pictures.");
    }

    /// <summary>Compiles a material's fragment shader; false, with the warning logged, when the driver refused it (raylib then hands back its default shader).</summary>
    private static bool LoadShader(string fragment, out Shader shader, string warning)
    {
        shader = Raylib.LoadShaderFromMemory(null, fragment);
        bool loaded = Raylib.IsShaderValid(shader) && shader.Id != Rlgl.GetShaderIdDefault();
        if (!loaded)
        {
            Log.Warning(warning);
        }

        return loaded;
    }

    /// <summary>Keeps atlas pages as RGBA on the GPU instead of BC3 blocks (set before <see cref="Initialize"/>).</summary>
    public bool RgbaPages { get; set; }

    /// <summary>Whether the GL takes BC3 blocks: a 4x4 block handed over gives a texture.</summary>
    private static unsafe bool Bc3Supported()
    {
        var block = stackalloc byte[16];
        new Span<byte>(block, 16).Clear();
        var id = Rlgl.LoadTexture(block, 4, 4, PixelFormat.CompressedDxt5Rgba, 1);
        if (id == 0)
        {
            return false;
        }

        Rlgl.UnloadTexture(id);
        return true;
    }

    /// <summary>Atlas pages on the GPU now and the bytes they hold (for --stats).</summary>
    public (int Count, long Bytes) LoadedPages => (_pages.LoadedCount, _pages.LoadedBytes);

    /// <summary>Pages decoded ahead and not yet drawn, and the bytes they hold (for --stats).</summary>
    public (int Count, long Bytes) WaitingPages => _pages.Waiting;

    /// <summary>Time a frame may spend sending atlas pages to the GPU (0: each page whole, one a frame).</summary>
    public double PageUploadMilliseconds
    {
        get => _pages.UploadMillisecondsPerFrame;
        set => _pages.UploadMillisecondsPerFrame = value;
    }

    /// <summary>Frames an atlas page may go undrawn before it is freed.</summary>
    public int PageIdleFrames
    {
        get => _pages.FreeAfterFrames;
        set => _pages.FreeAfterFrames = value;
    }

    /// <summary>Saves the next frame drawn as a PNG file.</summary>
    public void RequestScreenshot(string path) => _screenshotPath = path;

    /// <summary>Screenshots asked for that could not be written (the run then ends with a failure status).</summary>
    public int ScreenshotFailures { get; private set; }

    public void Render(RenderList list)
    {
        ArgumentNullException.ThrowIfNull(list);
        var layout = Layout;
        var toWindow = layout.DrawToWindow;
        var draw = FrameCosts.Measure("draw");
        _pages.BeginFrame(layout.Scale, Raylib.IsWindowMinimized());
        if (++_frame % 60 == 0)
        {
            FreeIdleDynamicTextures();
        }

        Raylib.BeginDrawing();
        Raylib.ClearBackground(s_barColor);
        var area = layout.Area;
        _scissor = (area.X, area.Y, area.Width, area.Height);
        Raylib.BeginScissorMode(area.X, area.Y, area.Width, area.Height);
        ClearGameArea(list, toWindow, area);
        DrawCalls = 1;
        ItemsDrawn = 0;
        UploadSeconds = 0;
        _boundTexture = uint.MaxValue;
        _bound = MaterialKind.Normal;
        _hasItemClip = false;

        var items = list.Items;
        PrepareText(items, toWindow);
        var order = OrderForBatching(items, toWindow);
        for (var k = 0; k < order.Length; k++)
        {
            ref readonly var item = ref items[order[k]];
            switch (item.Kind)
            {
                case RenderItemKind.Sprite:
                    DrawItem(item, TextureOf(item.Texture), useSource: true, toWindow, layout);
                    break;
                case RenderItemKind.RawTexture:
                    // A raw picture may show a part of its texture (its uv rectangle); no rectangle means all of it.
                    DrawItem(item, TextureOf(item.Texture), useSource: item.Source.Width != 0f && item.Source.Height != 0f, toWindow, layout);
                    break;
                case RenderItemKind.SolidRect:
                    DrawItem(item, new TextureRef(Rlgl.GetTextureIdDefault(), 1, 1), useSource: false, toWindow, layout);
                    break;
                case RenderItemKind.Text when item.Payload is TextRun run:
                    DrawText(item, run, toWindow, layout);
                    break;
                default:
                    // Custom items are drawn by the subsystems that add them.
                    break;
            }
        }

        Rlgl.DrawRenderBatchActive();
        if (_bound != MaterialKind.Normal)
        {
            Raylib.EndShaderMode();
        }

        Raylib.EndScissorMode();
        if (_screenshotPath is { } path)
        {
            _screenshotPath = null;
            using var cost = FrameCosts.Measure("screenshot");
            if (!SaveScreenshot(path))
            {
                ScreenshotFailures++;
            }
        }

        draw.Dispose();
        // Mesa's software GL rasterises the frame's draws here, when the buffers swap.
        using var present = FrameCosts.Measure("present");
        Raylib.EndDrawing();
    }

    private void DrawItem(in RenderItem item, TextureRef texture, bool useSource, in Matrix3x2 toWindow, in WindowLayout layout)
    {
        if (texture.Id == 0)
        {
            return;
        }

        SetClip(item, toWindow, layout);
        SetMaterial(item.Material);
        Rect uv;
        if (useSource)
        {
            uv = new Rect(item.Source.X / texture.Width, item.Source.Y / texture.Height, item.Source.Width / texture.Width, item.Source.Height / texture.Height);
        }
        else
        {
            uv = new Rect(0f, 0f, 1f, 1f);
        }

        EmitQuad(item.Transform * toWindow, uv, texture.Id, ToRaylib(item.Color));
    }

    /// <summary>The frame's items in an order that draws the same with fewer texture, material and clip changes.</summary>
    private ReadOnlySpan<int> OrderForBatching(ReadOnlySpan<RenderItem> items, in Matrix3x2 toWindow)
    {
        _batch.Reset(items.Length);
        _states.Clear();
        for (var i = 0; i < items.Length; i++)
        {
            ref readonly var item = ref items[i];
            uint texture;
            BatchOrder.Box box;
            switch (item.Kind)
            {
                case RenderItemKind.Sprite or RenderItemKind.RawTexture:
                    texture = TextureOf(item.Texture).Id;
                    box = QuadBox(item.Transform * toWindow);
                    break;
                case RenderItemKind.SolidRect:
                    texture = Rlgl.GetTextureIdDefault();
                    box = QuadBox(item.Transform * toWindow);
                    break;
                case RenderItemKind.Text when item.Payload is TextRun run:
                    texture = TextTexture(run, item.Transform * toWindow, out box);
                    break;
                default:
                    // Not drawn here: a state of its own, covering nothing.
                    texture = uint.MaxValue;
                    box = BatchOrder.Box.Empty;
                    break;
            }

            var key = new DrawState(texture == uint.MaxValue ? uint.MaxValue - (uint)i : texture, Effective(item.Material), item.HasClip, item.HasClip ? item.Clip : default);
            var state = _states.IndexOf(key);
            if (state < 0)
            {
                state = _states.Count;
                _states.Add(key);
            }

            _batch.Set(i, box, state);
        }

        return _batch.Compute(items.Length);
    }

    private static BatchOrder.Box QuadBox(in Matrix3x2 m)
    {
        var a = Vector2.Transform(new Vector2(0f, 0f), m);
        var b = Vector2.Transform(new Vector2(1f, 0f), m);
        var c = Vector2.Transform(new Vector2(0f, 1f), m);
        var d = Vector2.Transform(new Vector2(1f, 1f), m);
        return new BatchOrder.Box(
            MathF.Min(MathF.Min(a.X, b.X), MathF.Min(c.X, d.X)),
            MathF.Min(MathF.Min(a.Y, b.Y), MathF.Min(c.Y, d.Y)),
            MathF.Max(MathF.Max(a.X, b.X), MathF.Max(c.X, d.X)),
            MathF.Max(MathF.Max(a.Y, b.Y), MathF.Max(c.Y, d.Y)));
    }

    /// <summary>The one glyph texture a text is drawn from (<see cref="uint.MaxValue"/> when it needs several), and the window box around its glyphs.</summary>
    private uint TextTexture(TextRun run, in Matrix3x2 m, out BatchOrder.Box box)
    {
        var scale = AxisScale(m);
        var em = run.FontSize * scale;
        uint texture = 0;
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        foreach (ref readonly var g in run.Glyphs)
        {
            x0 = MathF.Min(x0, g.Position.X);
            x1 = MathF.Max(x1, g.Position.X + g.Advance);
            y0 = MathF.Min(y0, g.Position.Y - (run.FontSize * 1.25f));
            y1 = MathF.Max(y1, g.Position.Y + (run.FontSize * 0.5f));
            if (g.Missing || g.Face >= run.Faces.Count || run.Faces[g.Face].FilePath is not { } file)
            {
                continue;
            }

            var id = _glyphs.Find(file, GlyphCache.Bucket(GlyphCache.LoaderPixels(run.Faces[g.Face], em)))?.Texture.Id ?? 0u;
            texture = texture == 0 || texture == id ? id : uint.MaxValue;
        }

        box = x0 <= x1 ? QuadBox(new Matrix3x2(x1 - x0, 0f, 0f, y1 - y0, x0, y0) * m) : BatchOrder.Box.Empty;
        return texture == 0 ? uint.MaxValue : texture;
    }

    /// <summary>Builds the glyph atlases the frame's texts need before anything is drawn (a rebuild replaces textures).</summary>
    private void PrepareText(ReadOnlySpan<RenderItem> items, in Matrix3x2 toWindow)
    {
        for (var i = 0; i < items.Length; i++)
        {
            if (items[i].Kind == RenderItemKind.Text && items[i].Payload is TextRun run)
            {
                _glyphs.Ensure(run, AxisScale(items[i].Transform * toWindow));
            }
        }

        if (_glyphs.HasWork)
        {
            Rlgl.DrawRenderBatchActive();
            _glyphs.Rebuild();
        }
    }

    /// <summary>
    /// Draws a laid-out text: each glyph's picture from the atlas of its face at the size step nearest
    /// above its window size, placed on its baseline pen position through the item's transform.
    /// </summary>
    private void DrawText(in RenderItem item, TextRun run, in Matrix3x2 toWindow, in WindowLayout layout)
    {
        var m = item.Transform * toWindow;
        var scale = AxisScale(m);
        if (scale <= 0f)
        {
            return;
        }

        SetClip(item, toWindow, layout);
        SetMaterial(item.Material);
        var color = ToRaylib(item.Color);
        var em = run.FontSize * scale;
        foreach (ref readonly var g in run.Glyphs)
        {
            if (g.Missing || g.Face >= run.Faces.Count || run.Faces[g.Face].FilePath is not { } file)
            {
                continue;
            }

            var face = run.Faces[g.Face];
            var pixels = GlyphCache.LoaderPixels(face, em);
            var atlas = _glyphs.Find(file, GlyphCache.Bucket(pixels));
            if (atlas is null || !atlas.Glyphs.TryGetValue(g.Codepoint, out var glyph) || glyph.Width <= 2 * GlyphCache.Padding)
            {
                continue;
            }

            var unit = pixels / (atlas.Size * scale); // text units per atlas pixel
            var x = g.Position.X + (glyph.OffsetX * unit);
            var y = g.Position.Y + ((glyph.OffsetY - atlas.Baseline) * unit);
            var w = glyph.Width * unit;
            var h = glyph.Height * unit;
            var tw = (float)atlas.Texture.Width;
            var th = (float)atlas.Texture.Height;
            var uv = new Rect(glyph.X / tw, glyph.Y / th, glyph.Width / tw, glyph.Height / th);
            EmitQuad(new Matrix3x2(w, 0f, 0f, h, x, y) * m, uv, atlas.Texture.Id, color);
        }
    }

    private static float AxisScale(in Matrix3x2 m) => MathF.Sqrt((m.M11 * m.M11) + (m.M12 * m.M12));

    /// <summary>The material a kind is drawn with: a shader that did not compile falls back to the normal one.</summary>
    private MaterialKind Effective(MaterialKind material) => material switch
    {
        MaterialKind.Grey when _greyLoaded => MaterialKind.Grey,
        MaterialKind.Silhouette when _silhouetteLoaded => MaterialKind.Silhouette,
        _ => MaterialKind.Normal,
    };

    private void SetMaterial(MaterialKind material)
    {
        var kind = Effective(material);
        if (kind == _bound)
        {
            return;
        }

        if (_bound != MaterialKind.Normal)
        {
            Raylib.EndShaderMode();
        }

        if (kind != MaterialKind.Normal)
        {
            Raylib.BeginShaderMode(kind == MaterialKind.Grey ? _grey : _silhouette);
        }

        _bound = kind;
        _boundTexture = uint.MaxValue;
        DrawCalls++;
    }

    /// <summary>One quad: the unit square through <paramref name="unitToWindow"/>, sampling <paramref name="uv"/> of the texture.</summary>
    private void EmitQuad(in Matrix3x2 unitToWindow, Rect uv, uint textureId, RColor c)
    {
        if (textureId != _boundTexture)
        {
            if (_boundTexture != uint.MaxValue)
            {
                DrawCalls++;
            }

            _boundTexture = textureId;
        }

        var tl = Vector2.Transform(new Vector2(0f, 0f), unitToWindow);
        var bl = Vector2.Transform(new Vector2(0f, 1f), unitToWindow);
        var br = Vector2.Transform(new Vector2(1f, 1f), unitToWindow);
        var tr = Vector2.Transform(new Vector2(1f, 0f), unitToWindow);
        var u0 = uv.X;
        var v0 = uv.Y;
        var u1 = uv.X + uv.Width;
        var v1 = uv.Y + uv.Height;
        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.SetTexture(textureId);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Rlgl.TexCoord2f(u0, v0);
        Rlgl.Vertex2f(tl.X, tl.Y);
        Rlgl.TexCoord2f(u0, v1);
        Rlgl.Vertex2f(bl.X, bl.Y);
        Rlgl.TexCoord2f(u1, v1);
        Rlgl.Vertex2f(br.X, br.Y);
        Rlgl.TexCoord2f(u1, v0);
        Rlgl.Vertex2f(tr.X, tr.Y);
        Rlgl.End();
        Rlgl.SetTexture(0);
        ItemsDrawn++;
    }

    // The game area takes the camera's background; what a banner's strip leaves of the display at the
    // sides and below is the window's margin colour, as a phone's black edges around a banner are.
    private static void ClearGameArea(RenderList list, in Matrix3x2 toWindow, (int X, int Y, int Width, int Height) area)
    {
        var game = list.GameArea;
        if (game.Width >= list.DisplayWidth && game.Height >= list.DisplayHeight)
        {
            Raylib.ClearBackground(ToRaylib(list.BackgroundColor));
            return;
        }

        Raylib.ClearBackground(s_barColor);
        var a = Vector2.Transform(game.Min, toWindow);
        var b = Vector2.Transform(game.Max, toWindow);
        var x0 = (int)MathF.Round(a.X);
        var y0 = (int)MathF.Round(a.Y);
        Raylib.BeginScissorMode(x0, y0, (int)MathF.Round(b.X) - x0, (int)MathF.Round(b.Y) - y0);
        Raylib.ClearBackground(ToRaylib(list.BackgroundColor));
        Raylib.BeginScissorMode(area.X, area.Y, area.Width, area.Height);
    }

    private void SetClip(in RenderItem item, in Matrix3x2 toWindow, in WindowLayout layout)
    {
        if (item.HasClip == _hasItemClip && (!item.HasClip || item.Clip.Equals(_itemClip)))
        {
            return;
        }

        _hasItemClip = item.HasClip;
        _itemClip = item.Clip;
        var area = layout.Area;
        (int X, int Y, int W, int H) target = (area.X, area.Y, area.Width, area.Height);
        if (item.HasClip)
        {
            var a = Vector2.Transform(new Vector2(item.Clip.X, item.Clip.Y), toWindow);
            var b = Vector2.Transform(new Vector2(item.Clip.X + item.Clip.Width, item.Clip.Y + item.Clip.Height), toWindow);
            var x0 = Math.Max(area.X, (int)MathF.Floor(MathF.Min(a.X, b.X)));
            var y0 = Math.Max(area.Y, (int)MathF.Floor(MathF.Min(a.Y, b.Y)));
            var x1 = Math.Min(area.X + area.Width, (int)MathF.Ceiling(MathF.Max(a.X, b.X)));
            var y1 = Math.Min(area.Y + area.Height, (int)MathF.Ceiling(MathF.Max(a.Y, b.Y)));
            target = (x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
        }

        if (target == _scissor)
        {
            return;
        }

        // BeginScissorMode flushes the batch: the next quad starts a new draw.
        Raylib.BeginScissorMode(target.X, target.Y, target.W, target.H);
        _scissor = target;
        _boundTexture = uint.MaxValue;
        DrawCalls++;
    }

    private TextureRef TextureOf(GameTexture? texture)
    {
        if (texture is null)
        {
            return default;
        }

        if (ReferenceEquals(texture, GameTexture.White))
        {
            return new TextureRef(Rlgl.GetTextureIdDefault(), 1, 1);
        }

        if (!texture.IsDynamic)
        {
            // Sprite rectangles are in the page's own pixels whichever copy is loaded.
            return new TextureRef(_pages.Get(texture), texture.Width, texture.Height);
        }

        var start = System.Diagnostics.Stopwatch.GetTimestamp();
        using var cost = FrameCosts.Measure("video picture");
        if (!_textures.TryGetValue(texture, out var loaded))
        {
            loaded = Load(texture);
            _textures[texture] = loaded;
            UploadSeconds += System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalSeconds;
        }
        else if (loaded.Version != texture.Version && loaded.Texture.Id != 0)
        {
            Upload(loaded.Texture, texture);
            loaded.Version = texture.Version;
            UploadSeconds += System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalSeconds;
        }

        loaded.LastDrawn = _frame;
        return new TextureRef(loaded.Texture.Id, loaded.Texture.Width, loaded.Texture.Height);
    }

    /// <summary>
    /// Frees the GPU copies of dynamic pictures not drawn for two seconds, and lets go of the pictures
    /// themselves: every clip played makes a new 2 MiB video picture, and its copy would otherwise stay
    /// until the window closes. A picture drawn again is uploaded again from its own pixels.
    /// </summary>
    private void FreeIdleDynamicTextures()
    {
        foreach (var (texture, loaded) in _textures)
        {
            if (_frame - loaded.LastDrawn > 120)
            {
                _idleTextures.Add(texture);
            }
        }

        foreach (var texture in _idleTextures)
        {
            if (_textures.Remove(texture, out var loaded) && loaded.Texture.Id != 0)
            {
                Raylib.UnloadTexture(loaded.Texture);
            }
        }

        _idleTextures.Clear();
    }

    /// <summary>A dynamic texture (video pictures): made on the GPU straight from its pixels, in one upload.</summary>
    private static unsafe LoadedTexture Load(GameTexture texture)
    {
        uint id;
        fixed (byte* pixels = texture.Pixels)
        {
            id = Rlgl.LoadTexture(pixels, texture.Width, texture.Height, PixelFormat.UncompressedR8G8B8A8, 1);
        }

        var result = new Texture2D { Id = id, Width = texture.Width, Height = texture.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        Raylib.SetTextureFilter(result, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(result, TextureWrap.Clamp);
        return new LoadedTexture(result, texture.Version);
    }

    private static unsafe void Upload(Texture2D target, GameTexture source)
    {
        fixed (byte* pixels = source.Pixels)
        {
            Raylib.UpdateTexture(target, pixels);
        }
    }

    private static bool SaveScreenshot(string path)
    {
        try
        {
            var folder = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(folder))
            {
                Directory.CreateDirectory(folder);
            }

            var image = Raylib.LoadImageFromScreen();
            var ok = Raylib.ExportImage(image, path);
            Raylib.UnloadImage(image);
            if (ok)
            {
                Log.Info($"Screenshot saved: {path}");
            }
            else
            {
                Log.Error($"Screenshot {path} could not be saved.");
            }

            return ok;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Error($"Screenshot {path} could not be saved: {e.Message}");
            return false;
        }
    }

    private static RColor ToRaylib(GameColor c) => new(ToByte(c.r), ToByte(c.g), ToByte(c.b), ToByte(c.a));

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    public void Dispose()
    {
        foreach (var t in _textures.Values)
        {
            if (t.Texture.Id != 0)
            {
                Raylib.UnloadTexture(t.Texture);
            }
        }

        _textures.Clear();
        _pages.Dispose();
        _glyphs.Dispose();
        if (_greyLoaded)
        {
            Raylib.UnloadShader(_grey);
            _greyLoaded = false;
        }

        if (_silhouetteLoaded)
        {
            Raylib.UnloadShader(_silhouette);
            _silhouetteLoaded = false;
        }
    }

    private readonly record struct TextureRef(uint Id, int Width, int Height);

    /// <summary>What a draw is made with: items of equal state can share one.</summary>
    private readonly record struct DrawState(uint Texture, MaterialKind Material, bool HasClip, Rect Clip);

    private sealed class LoadedTexture(Texture2D texture, int version)
    {
        public Texture2D Texture = texture;

        public int Version { get; set; } = version;

        public long LastDrawn { get; set; }
    }
}
