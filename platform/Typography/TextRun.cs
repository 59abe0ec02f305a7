namespace KnottyDays.Platform.Typography;

/// <summary>
/// The payload of a <see cref="RenderItemKind.Text"/> render item: laid-out glyphs of one text.
/// The item's transform maps text space (canvas units from the text rectangle's top-left corner, y
/// down) to draw space; the item's colour is the text colour. To draw: for every glyph that is not
/// missing, take the face file of <see cref="Faces"/>[glyph.Face], the pixel size <see cref="FontSize"/>
/// times the transform's scale, and put the glyph's baseline origin at the transformed
/// <see cref="TextGlyph.Position"/>. Missing glyphs need nothing: their boxes come as solid rectangles.
/// The run is reused from frame to frame; <see cref="Version"/> changes when its glyphs change.
/// </summary>
public sealed class TextRun
{
    private TextGlyph[] _glyphs = [];

    public IReadOnlyList<FontFace> Faces { get; internal set; } = [];

    public ReadOnlySpan<TextGlyph> Glyphs => _glyphs.AsSpan(0, Count);

    public int Count { get; private set; }

    /// <summary>The em size in text-space units (the text's font size after best fit).</summary>
    public float FontSize { get; internal set; }

    public FontStyle Style { get; internal set; }

    public int Version { get; private set; }

    internal void Set(IReadOnlyList<FontFace> faces, ReadOnlySpan<TextGlyph> glyphs, float fontSize, FontStyle style)
    {
        if (_glyphs.Length < glyphs.Length)
        {
            _glyphs = new TextGlyph[Math.Max(glyphs.Length, _glyphs.Length * 2)];
        }

        glyphs.CopyTo(_glyphs);
        Count = glyphs.Length;
        Faces = faces;
        FontSize = fontSize;
        Style = style;
        Version++;
    }
}
