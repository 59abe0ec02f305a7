using System.Runtime.InteropServices;
using KnottyDays.Platform.Diagnostics;
using KnottyDays.Platform.Typography;
using Raylib_cs;

namespace KnottyDays.Desktop;

/// <summary>
/// Glyph pictures of the bundled fonts: one texture per (font file, pixel size), holding exactly the
/// characters drawn so far at that size, rasterised by Raylib's font loader and packed here (so no
/// glyph is ever dropped for want of room). A text's new characters are added before the frame is
/// drawn: into the texture's free room when they fit, else by making the atlas again, bigger. Sizes come in steps (<see cref="Bucket"/>); a glyph is drawn from the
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
    // Font files and glyph pictures are big buffers (a CJK subset is megabytes): in native memory, so
    // reading one is no large-object allocation that sets off a full collection in the frame.
    private readonly Dictionary<string, (IntPtr Bytes, int Length)> _files = new(StringComparer.Ordinal);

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

        /// <summary>Where glyphs added later go on the texture.</summary>
        internal Shelves Shelves;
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

    /// <summary>
    /// Adds the characters the atlases lack. New glyphs go into the room left on the atlas's texture
    /// (the packer leaves about half of it free), rasterised alone; an atlas without room for them is
    /// made again, bigger, from all its characters. Call outside a batch that may still use the textures.
    /// </summary>
    public void Rebuild()
    {
        while (_wanted.Count > 0)
        {
            var atlas = _wanted[^1].Atlas;
            var added = new HashSet<int>();
            for (var i = _wanted.Count - 1; i >= 0; i--)
            {
                if (ReferenceEquals(_wanted[i].Atlas, atlas))
                {
                    if (!atlas.Glyphs.ContainsKey(_wanted[i].Codepoint))
                    {
                        added.Add(_wanted[i].Codepoint);
                    }

                    _wanted.RemoveAt(i);
                }
            }

            if (added.Count == 0)
            {
                continue;
            }

            using var cost = FrameCosts.Measure("glyphs", FrameCosts.Enabled ? $"{added.Count} new at {atlas.Size} px, {Path.GetFileName(atlas.File)}" : null);
            if (atlas.Loaded && Append(atlas, [.. added]))
            {
                continue;
            }

            if (!Load(atlas, [.. atlas.Glyphs.Keys, .. added]) && _reported.Add(atlas.File))
            {
                Log.Error($"Font {atlas.File} could not be loaded for drawing; its text is not shown.");
            }
        }
    }

    /// <summary>The font file's bytes, read once into native memory (length 0 when it cannot be read).</summary>
    private (IntPtr Bytes, int Length) FontData(string file)
    {
        if (!_files.TryGetValue(file, out var data))
        {
            try
            {
                using var stream = new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.Read, bufferSize: 1);
                var length = checked((int)stream.Length);
                var bytes = (byte*)NativeMemory.Alloc((nuint)Math.Max(1, length));
                try
                {
                    stream.ReadExactly(new Span<byte>(bytes, length));
                    data = ((IntPtr)bytes, length);
                }
                catch
                {
                    NativeMemory.Free(bytes);
                    throw;
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or OverflowException)
            {
                data = (IntPtr.Zero, 0);
            }

            _files[file] = data;
        }

        return data;
    }

    /// <summary>The glyph pictures of <paramref name="codepoints"/> at the atlas's size, from Raylib's font loader (null on failure; free with UnloadFontData).</summary>
    private GlyphInfo* Rasterise(Atlas atlas, int[] codepoints)
    {
        var (bytes, length) = FontData(atlas.File);
        if (length == 0)
        {
            return null;
        }

        fixed (int* wanted = codepoints)
        {
            return Raylib.LoadFontData((byte*)bytes, length, atlas.Size, wanted, codepoints.Length, FontType.Default);
        }
    }

    private static (int Width, int Height) PaddedSize(in GlyphInfo glyph) => (glyph.Image.Width + (2 * Padding), glyph.Image.Height + (2 * Padding));

    /// <summary>
    /// Writes a glyph's coverage into RGBA <paramref name="pixels"/> (rows of <paramref name="stride"/>
    /// pixels) with its padded box at (<paramref name="x"/>, <paramref name="y"/>): white pixels whose
    /// alpha is the coverage, tinted by the text colour when drawn; the padding stays clear.
    /// </summary>
    private static void Paint(in GlyphInfo glyph, Span<byte> pixels, int stride, int x, int y)
    {
        var (w, h) = PaddedSize(glyph);
        for (var row = 0; row < h; row++)
        {
            var line = (((y + row) * stride) + x) * 4;
            for (var col = 0; col < w; col++)
            {
                pixels[line + (col * 4)] = pixels[line + (col * 4) + 1] = pixels[line + (col * 4) + 2] = 255;
                pixels[line + (col * 4) + 3] = 0;
            }
        }

        var source = (byte*)glyph.Image.Data;
        if (source == null)
        {
            return;
        }

        for (var row = 0; row < glyph.Image.Height; row++)
        {
            var target = ((((y + Padding + row) * stride) + x + Padding) * 4) + 3;
            for (var col = 0; col < glyph.Image.Width; col++)
            {
                pixels[target + (col * 4)] = source[(row * glyph.Image.Width) + col];
            }
        }
    }

    private static Glyph Entry(in GlyphInfo glyph, (int X, int Y) place)
    {
        var (w, h) = PaddedSize(glyph);
        return new Glyph(place.X, place.Y, w, h, glyph.OffsetX - Padding, glyph.OffsetY - Padding);
    }

    /// <summary>Puts <paramref name="codepoints"/> into the free room of the atlas's texture; false (nothing changed) when they do not all fit.</summary>
    private bool Append(Atlas atlas, int[] codepoints)
    {
        var glyphs = Rasterise(atlas, codepoints);
        if (glyphs == null)
        {
            return false;
        }

        try
        {
            var shelves = atlas.Shelves;
            var places = new (int X, int Y)[codepoints.Length];
            for (var i = 0; i < codepoints.Length; i++)
            {
                var (w, h) = PaddedSize(glyphs[i]);
                if (!shelves.Place(w, h, out places[i]) || shelves.Bottom > atlas.Texture.Height)
                {
                    return false;
                }
            }

            for (var i = 0; i < codepoints.Length; i++)
            {
                var (w, h) = PaddedSize(glyphs[i]);
                var p = (byte*)NativeMemory.Alloc((nuint)(w * h * 4));
                try
                {
                    Paint(glyphs[i], new Span<byte>(p, w * h * 4), w, 0, 0);
                    Raylib.UpdateTextureRec(atlas.Texture, new Rectangle(places[i].X, places[i].Y, w, h), p);
                }
                finally
                {
                    NativeMemory.Free(p);
                }

                atlas.Glyphs[glyphs[i].Value] = Entry(glyphs[i], places[i]);
            }

            atlas.Shelves = shelves;
            return true;
        }
        finally
        {
            Raylib.UnloadFontData(glyphs, codepoints.Length);
        }
    }

    /// <summary>Makes the atlas's texture anew from all of <paramref name="codepoints"/>.</summary>
    private bool Load(Atlas atlas, int[] codepoints)
    {
        var glyphs = Rasterise(atlas, codepoints);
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
                sizes[i] = PaddedSize(glyphs[i]);
            }

            if (!Pack(sizes, out var width, out var height, out var places, out var shelves))
            {
                Log.Error($"Font {atlas.File}: {count} glyphs at {atlas.Size} px do not fit in one texture.");
                return true;
            }

            Texture2D texture;
            var p = (byte*)NativeMemory.Alloc((nuint)width * (nuint)height * 4);
            try
            {
                // Clear: white pixels of no coverage, so filtering at a glyph's edge blends towards white.
                var pixels = new Span<byte>(p, width * height * 4);
                MemoryMarshal.Cast<byte, uint>(pixels).Fill(BitConverter.IsLittleEndian ? 0x00FFFFFFu : 0xFFFFFF00u);
                for (var i = 0; i < count; i++)
                {
                    Paint(glyphs[i], pixels, width, places[i].X, places[i].Y);
                }

                var image = new Raylib_cs.Image { Data = p, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                texture = Raylib.LoadTextureFromImage(image);
            }
            finally
            {
                NativeMemory.Free(p);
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
            atlas.Shelves = shelves;
            atlas.Glyphs.Clear();
            for (var i = 0; i < count; i++)
            {
                atlas.Glyphs[glyphs[i].Value] = Entry(glyphs[i], places[i]);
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
    internal static bool Pack(ReadOnlySpan<(int Width, int Height)> boxes, out int width, out int height, out (int X, int Y)[] places) =>
        Pack(boxes, out width, out height, out places, out _);

    /// <summary>The same, and where the next box would go (<paramref name="next"/>), for glyphs added later.</summary>
    internal static bool Pack(ReadOnlySpan<(int Width, int Height)> boxes, out int width, out int height, out (int X, int Y)[] places, out Shelves next)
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
            next = new Shelves(width);
            var fits = true;
            for (var i = 0; i < boxes.Length && fits; i++)
            {
                fits = next.Place(boxes[i].Width, boxes[i].Height, out places[i]);
            }

            height = 1;
            while (height < next.Bottom)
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

    /// <summary>Rows ("shelves") of boxes filled left to right in a texture <paramref name="width"/> wide: where the next box goes.</summary>
    internal struct Shelves(int width)
    {
        private int _x;
        private int _y;
        private int _tallest;

        /// <summary>The bottom of the lowest shelf so far.</summary>
        public readonly int Bottom => _y + _tallest;

        /// <summary>Places a box on the current shelf, or at the start of a new one under it; false when it is wider than the texture.</summary>
        public bool Place(int w, int h, out (int X, int Y) at)
        {
            if (w > width)
            {
                at = default;
                return false;
            }

            if (_x + w > width)
            {
                _x = 0;
                _y += _tallest;
                _tallest = 0;
            }

            at = (_x, _y);
            _x += w;
            _tallest = Math.Max(_tallest, h);
            return true;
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
        foreach (var (bytes, _) in _files.Values)
        {
            NativeMemory.Free((void*)bytes);
        }

        _files.Clear();
    }
}
