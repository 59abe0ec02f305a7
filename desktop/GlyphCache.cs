using KnottyDays.Platform;
using Raylib_cs;

namespace KnottyDays.Desktop;

/// <summary>
/// Glyph pictures of the bundled fonts, one Raylib font atlas per (font file, pixel size), holding
/// exactly the characters drawn so far at that size. A text with new characters rebuilds its atlas
/// once before the frame is drawn. Sizes come in steps (<see cref="Bucket"/>); a glyph is drawn from
/// the step at or just above its size, so it is scaled down a little at most and stays sharp.
/// </summary>
internal sealed unsafe class GlyphCache : IDisposable
{
    private static readonly int[] s_sizes = [8, 10, 12, 14, 16, 18, 20, 22, 24, 27, 30, 34, 38, 42, 48, 54, 60, 68, 76, 86, 96, 108, 122, 138, 156, 176, 200, 228, 256];

    private readonly Dictionary<(string File, int Size), Atlas> _atlases = [];
    private readonly List<(Atlas Atlas, int Codepoint)> _wanted = [];
    private readonly HashSet<string> _reported = new(StringComparer.Ordinal);
    private readonly Dictionary<string, FontFace> _faces = new(StringComparer.Ordinal);

    public sealed class Atlas(string file, int size)
    {
        public string File { get; } = file;

        public int Size { get; } = size;

        public Font Font;

        public bool Loaded;

        /// <summary>Codepoint to glyph slot in <see cref="Font"/>.</summary>
        public Dictionary<int, int> Slots { get; } = [];

        /// <summary>Distance from the atlas glyphs' top line to the baseline, in atlas pixels (as the font loader places glyphs).</summary>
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

    /// <summary>Makes sure every character of the run is in the atlas it will be drawn from (window pixels per text unit: <paramref name="scale"/>).</summary>
    public void Ensure(TextRun run, float scale)
    {
        var em = run.FontSize * scale;
        foreach (ref readonly var g in run.Glyphs)
        {
            if (g.Missing || g.Face >= run.Faces.Count || run.Faces[g.Face].FilePath is not { } file)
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

            if (!atlas.Slots.ContainsKey(g.Codepoint) && (atlas.Loaded || !_reported.Contains(file)))
            {
                _wanted.Add((atlas, g.Codepoint));
            }
        }
    }

    /// <summary>True when <see cref="Ensure"/> found characters to add; <see cref="Rebuild"/> adds them.</summary>
    public bool HasWork => _wanted.Count > 0;

    /// <summary>Rebuilds the atlases that lack characters. Call outside a batch that may still use their old textures.</summary>
    public void Rebuild()
    {
        while (_wanted.Count > 0)
        {
            var atlas = _wanted[^1].Atlas;
            var codepoints = new HashSet<int>(atlas.Slots.Keys);
            for (var i = _wanted.Count - 1; i >= 0; i--)
            {
                if (ReferenceEquals(_wanted[i].Atlas, atlas))
                {
                    codepoints.Add(_wanted[i].Codepoint);
                    _wanted.RemoveAt(i);
                }
            }

            Load(atlas, [.. codepoints], _faces.GetValueOrDefault(atlas.File));
        }
    }

    private void Load(Atlas atlas, int[] codepoints, FontFace? face)
    {
        var font = Raylib.LoadFontEx(atlas.File, atlas.Size, codepoints, codepoints.Length);
        if (font.Texture.Id == 0 || font.GlyphCount == 0 || font.Glyphs == null || font.Texture.Id == Raylib.GetFontDefault().Texture.Id)
        {
            if (_reported.Add(atlas.File))
            {
                Log.Error($"Font {atlas.File} could not be loaded for drawing; its text is not shown.");
            }

            return;
        }

        if (atlas.Loaded)
        {
            Raylib.UnloadFont(atlas.Font);
        }

        atlas.Font = font;
        atlas.Loaded = true;
        atlas.Slots.Clear();
        for (var i = 0; i < font.GlyphCount; i++)
        {
            atlas.Slots[font.Glyphs[i].Value] = i;
        }

        // The loader puts each glyph's top at (ascender x scale) above its baseline, truncated.
        atlas.Baseline = face is null ? (int)(atlas.Size * 0.88f) : (int)(face.Ascender * atlas.Size / (float)(face.Ascender - face.Descender));
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
    }

    public void Dispose()
    {
        foreach (var a in _atlases.Values)
        {
            if (a.Loaded)
            {
                Raylib.UnloadFont(a.Font);
                a.Loaded = false;
            }
        }

        _atlases.Clear();
    }
}
