using System.Numerics;

namespace KnottyDays.Platform.Typography;

/// <summary>
/// One laid-out character: its pen position on the baseline in text space (canvas units from the
/// text rectangle's top-left corner, y down), its advance, and the face of the run that draws it.
/// A missing glyph (no face has the character) is drawn as a box of <see cref="Advance"/> width.
/// </summary>
public struct TextGlyph
{
    public int Codepoint;

    /// <summary>Glyph index inside <see cref="TextRun.Faces"/>[<see cref="Face"/>].</summary>
    public ushort Glyph;

    /// <summary>Index of the face in <see cref="TextRun.Faces"/>.</summary>
    public byte Face;

    public bool Missing;

    /// <summary>Pen position on the baseline, text space.</summary>
    public Vector2 Position;

    public float Advance;

    /// <summary>Index of the line this glyph is on (0 is the first line).</summary>
    public int Line;
}
