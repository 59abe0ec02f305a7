using KnottyDays.Platform.Diagnostics;
using KnottyDays.Platform.Typography;
using Raylib_cs;

namespace KnottyDays.Desktop;

/// <summary>
/// Glyph pictures of the bundled fonts: one texture per (font file, pixel size), holding exactly the
/// characters drawn so far at that size, rasterised by Raylib's font loader and packed here (so no
/// glyph is ever dropped for want of room). A text with new characters rebuilds its atlas once,
/// before the frame is drawn. Sizes come in steps (<see cref="Bucket"/>); a glyph is drawn from the
/// step at or just above its size, so it is scaled down a little at most and stays sharp.
/// </summary>
internal sealed unsafe class GlyphCache : IDisposable
{
    /// <summary>Transparent pixels around every glyph, so bilinear filtering never reaches a neighbour.</summary>
    public const int Padding = 2;

    private const int MaxTextureSide = 4096;

    private static readonly int[] s_sizes = [8, 10, 12, 14, 16, 18, 20, 22, 24, 27, 30, 34, 38, 42, 48, 54, 60, 68, 76, 86, 96, 108, 122, 138, 156, 176, 200, 228, 256];

    private readonly Dictionary<(string File, int Size), Atlas> _atlases = [];
    private readonly List<(Atlas Atlas, int Codepoint)> _wanted = [];
    private readonly HashSet<string> _reported = new(StringComparer.Ordinal);
    private readonly Dictionary<string, FontFace> _faces = new(StringComparer.Ordinal);
    private readonly Dictionary<string, byte[]?> _files = new(StringComparer.Ordinal);

    /// <summary>One glyph in an atlas: its rectangle (padding included) and where it sits from the pen, in atlas pixels.</summary>
    public readonly record struct Glyph(int X, int Y, int Width, int Height, int OffsetX, int OffsetY);

    public sealed class Atlas(string file, int size)
    {
        public string File { get; } = file;

        public int Size { get; } = size;

        public Texture2D Texture;

        public bool Loaded;

        public Dictionary<int, Glyph> Glyphs { get; } = [];

        /// <summary>Distance from the glyphs' top line to the baseline, in atlas pixels (as the font loader places glyphs).</summary>
        public int Baseline;
    }

    /// <summary>The pixel-size step a glyph of <paramref name="pixels"/> is drawn from.</summary>
    public static int Bucket(float pixels)
    {
        foreach (var s in s_sizes)
        {
            if (s >= pixels)
            {
                return s;
            }
        }

        return s_sizes[^1];
    }

    /// <summary>
    /// The font loader's pixel size for an em of <paramref name="emPixels"/>: it sizes fonts by
    /// ascender-to-descender height, the layout by the em.
    /// </summary>
    public static float LoaderPixels(FontFace face, float emPixels) =>
        emPixels * (face.Ascender - face.Descender) / face.UnitsPerEm;

    public Atlas? Find(string file, int size) => _atlases.TryGetValue((file, size), out var a) && a.Loaded ? a : null;

    /// <summary>True when <see cref="Ensure"/> found characters to add; <see cref="Rebuild"/> adds them.</summary>
    public bool HasWork => _wanted.Count > 0;

    /// <summary>Makes sure every character of the run is in the atlas it will be drawn from (window pixels per text unit: <paramref name="scale"/>).</summary>
    public void Ensure(TextRun run, float scale)
    {
        var em = run.FontSize * scale;
        foreach (ref readonly var g in run.Glyphs)
        {
            if (g.Missing || g.Face >= run.Faces.Count || run.Faces[g.Face].FilePath is not { } file || _reported.Contains(file))
            {
                continue;
            }

            var face = run.Faces[g.Face];
            var size = Bucket(LoaderPixels(face, em));
            if (!_atlases.TryGetValue((file, size), out var atlas))
            {
                atlas = new Atlas(file, size);
                _atlases[(file, size)] = atlas;
                _faces[file] = face;
            }

            if (!atlas.Glyphs.ContainsKey(g.Codepoint))
            {
                _wanted.Add((atlas, g.Codepoint));
            }
        }
    }

    /// <summary>Rebuilds the atlases that lack characters. Call outside a batch that may still use their old textures.</summary>
    public void Rebuild()
    {
        while (_wanted.Count > 0)
        {
            var atlas = _wanted[^1].Atlas;
            var codepoints = new HashSet<int>(atlas.Glyphs.Keys);
            for (var i = _wanted.Count - 1; i >= 0; i--)
            {
                if (ReferenceEquals(_wanted[i].Atlas, atlas))
                {
                    codepoints.Add(_wanted[i].Codepoint);
                    _wanted.RemoveAt(i);
                }
            }

            using var cost = FrameCosts.Measure("glyphs", FrameCosts.Enabled ? $"{codepoints.Count - atlas.Glyphs.Count} new at {atlas.Size} px, {Path.GetFileName(atlas.File)}" : null);
            if (!Load(atlas, [.. codepoints]) && _reported.Add(atlas.File))
            {
                Log.Error($"Font {atlas.File} could not be loaded for drawing; its text is not shown.");
            }
        }
    }

    private bool Load(Atlas atlas, int[] codepoints)
    {
        if (!_files.TryGetValue(atlas.File, out var data))
        {
            try
            {
                data = File.ReadAllBytes(atlas.File);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                data = null;
            }

            _files[atlas.File] = data;
        }

        if (data is null || data.Length == 0)
        {
            return false;
        }

        GlyphInfo* glyphs;
        fixed (byte* file = data)
        fixed (int* wanted = codepoints)
        {
            glyphs = Raylib.LoadFontData(file, data.Length, atlas.Size, wanted, codepoints.Length, FontType.Default);
        }

        if (glyphs == null)
        {
            return false;
        }

        try
        {
            var count = codepoints.Length;
            var sizes = new (int Width, int Height)[count];
            for (var i = 0; i < count; i++)
            {
                sizes[i] = (glyphs[i].Image.Width + (2 * Padding), glyphs[i].Image.Height + (2 * Padding));
            }

            if (!Pack(sizes, out var width, out var height, out var places))
            {
                Log.Error($"Font {atlas.File}: {count} glyphs at {atlas.Size} px do not fit in one texture.");
                return true;
            }

            // White pixels whose alpha is the glyph's coverage, tinted by the text colour when drawn.
            var pixels = new byte[width * height * 4];
            for (var i = 0; i < pixels.Length; i += 4)
            {
                pixels[i] = pixels[i + 1] = pixels[i + 2] = 255;
            }

            for (var i = 0; i < count; i++)
            {
                var image = glyphs[i].Image;
                var source = (byte*)image.Data;
                if (source == null)
                {
                    continue;
                }

                var (x, y) = places[i];
                for (var row = 0; row < image.Height; row++)
                {
                    var target = ((((y + Padding + row) * width) + x + Padding) * 4) + 3;
                    for (var col = 0; col < image.Width; col++)
                    {
                        pixels[target + (col * 4)] = source[(row * image.Width) + col];
                    }
                }
            }

            Texture2D texture;
            fixed (byte* p = pixels)
            {
                var image = new Raylib_cs.Image { Data = p, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                texture = Raylib.LoadTextureFromImage(image);
            }

            if (texture.Id == 0)
            {
                return false;
            }

            Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
            if (atlas.Loaded)
            {
                Raylib.UnloadTexture(atlas.Texture);
            }

            atlas.Texture = texture;
            atlas.Loaded = true;
            atlas.Glyphs.Clear();
            for (var i = 0; i < count; i++)
            {
                var g = glyphs[i];
                var (x, y) = places[i];
                atlas.Glyphs[g.Value] = new Glyph(x, y, g.Image.Width + (2 * Padding), g.Image.Height + (2 * Padding), g.OffsetX - Padding, g.OffsetY - Padding);
            }

            // The loader puts each glyph's top at (ascender x scale) above its baseline, truncated.
            var face = _faces.GetValueOrDefault(atlas.File);
            atlas.Baseline = face is null ? (int)(atlas.Size * 0.88f) : (int)(face.Ascender * atlas.Size / (float)(face.Ascender - face.Descender));
            return true;
        }
        finally
        {
            Raylib.UnloadFontData(glyphs, codepoints.Length);
        }
    }

    /// <summary>
    /// Shelf packing: rows of boxes left to right, in a texture as narrow as twice their area allows
    /// and at most <see cref="MaxTextureSide"/> a side; false when they do not fit at all.
    /// </summary>
    internal static bool Pack(ReadOnlySpan<(int Width, int Height)> boxes, out int width, out int height, out (int X, int Y)[] places)
    {
        long area = 0;
        foreach (var (w, h) in boxes)
        {
            area += (long)w * h;
        }

        width = 64;
        while ((long)width * width < area * 2 && width < MaxTextureSide)
        {
            width *= 2;
        }

        places = new (int, int)[boxes.Length];
        while (true)
        {
            int x = 0, y = 0, shelf = 0;
            var fits = true;
            for (var i = 0; i < boxes.Length; i++)
            {
                var (w, h) = boxes[i];
                if (w > width)
                {
                    fits = false;
                    break;
                }

                if (x + w > width)
                {
                    x = 0;
                    y += shelf;
                    shelf = 0;
                }

                places[i] = (x, y);
                x += w;
                shelf = Math.Max(shelf, h);
            }

            height = 1;
            while (height < y + shelf)
            {
                height *= 2;
            }

            if (fits && height <= MaxTextureSide)
            {
                return true;
            }

            if (width >= MaxTextureSide)
            {
                return false;
            }

            width *= 2;
        }
    }

    public void Dispose()
    {
        foreach (var a in _atlases.Values)
        {
            if (a.Loaded)
            {
                Raylib.UnloadTexture(a.Texture);
                a.Loaded = false;
            }
        }

        _atlases.Clear();
    }
}
