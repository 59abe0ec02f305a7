/*
 * Turns a string into positioned glyphs through a single entry point, Layout. Decode first stores
 * one entry per character with its face, glyph and advance at size 1; BreakLines then cuts those
 * entries into lines for a given size, and Place turns the lines into glyph positions. Best fit
 * repeats only the line breaking, because the decoded advances do not depend on the size. All
 * steps share the instance's buffers, so the results describe the latest Layout call, and one
 * instance must not lay out two texts at the same time.
 */
using System.Numerics;
using System.Text;
using KnottyDays.Platform.Diagnostics;

namespace KnottyDays.Platform.Typography;

/// <summary>
/// Lays out one text: picks each character's face from a fallback chain, breaks lines (see
/// <see cref="LineBreaking"/>), fits the size when asked, drops lines that do not fit when truncating,
/// aligns the block and places every glyph. The buffers are kept and reused, so laying out again
/// allocates nothing unless the text grows.
/// </summary>
public sealed class TextLayout
{
    /// <summary>
    /// Slack for rounding in summed advances: a line that adds up to 100.005 still fits a width of
    /// 100.
    /// </summary>
    private const float Epsilon = 0.01f;

    /// <summary>
    /// Parallel arrays with one entry per decoded character, of which the first _count are valid.
    /// Grow must resize them together. Advances are in ems and are multiplied by the size where
    /// they are used.
    /// </summary>
    private int[] _codepoints = new int[32];
    private float[] _advances = new float[32];
    private byte[] _faces = new byte[32];
    private ushort[] _glyphIds = new ushort[32];
    private bool[] _missing = new bool[32];
    private int _count;

    /// <summary>
    /// Line l covers the characters from _lineStart[l] up to but not including _lineEnd[l]. The
    /// range leaves out the line feed but keeps trailing spaces, which _lineWidth ignores.
    /// </summary>
    private int[] _lineStart = new int[8];
    private int[] _lineEnd = new int[8];
    private float[] _lineWidth = new float[8];
    private int _lineCount;

    private TextGlyph[] _glyphs = new TextGlyph[32];
    private int _glyphCount;
    private IReadOnlyList<FontFace> _chain = [];

    /// <summary>The placed glyphs (spaces and line breaks take room but have no entry).</summary>
    public ReadOnlySpan<TextGlyph> Glyphs => _glyphs.AsSpan(0, _glyphCount);

    /// <summary>The faces the glyphs' <see cref="TextGlyph.Face"/> indexes refer to.</summary>
    public IReadOnlyList<FontFace> Faces => _chain;

    /// <summary>Lines drawn (after truncation).</summary>
    public int LineCount { get; private set; }

    /// <summary>Lines before truncation.</summary>
    public int TotalLineCount => _lineCount;

    /// <summary>The size used (the best-fit result when fitting).</summary>
    public float FontSize { get; private set; }

    /// <summary>Width of the widest drawn line and height of the drawn block.</summary>
    public Vector2 Size { get; private set; }

    /// <summary>Characters in the text that no face has.</summary>
    public int MissingCount { get; private set; }

    /// <summary>Lays out <paramref name="text"/> with the faces of <paramref name="chain"/> (asked in order for each character).</summary>
    public void Layout(string? text, IReadOnlyList<FontFace> chain, in TextSettings settings)
    {
        ArgumentNullException.ThrowIfNull(chain);
        using var cost = FrameCosts.Measure("text layout");
        // The steps below read the metrics of _chain[0], so the chain must hold at least one face.
        if (chain.Count == 0)
        {
            chain = [FontFace.Empty];
        }

        _chain = chain;
        Decode(text ?? string.Empty, chain);
        var width = settings.Extents.X;
        var height = settings.Extents.Y;
        var wrap = settings.HorizontalOverflow == HorizontalWrapMode.Wrap;
        var spacing = settings.LineSpacing;
        var size = settings.FontSize;
        if (settings.BestFit)
        {
            // Binary search for the largest size that fits; FontSize is ignored. With limits 10
            // and 40 it tries 25, then 33 if that fits or 17 if not. When nothing fits, the lower
            // limit is used.
            var lo = Math.Max(1, Math.Min(settings.MinSize, settings.MaxSize));
            var hi = Math.Max(lo, settings.MaxSize);
            size = lo;
            while (lo <= hi)
            {
                var mid = (lo + hi) / 2;
                BreakLines(mid, wrap ? width : float.PositiveInfinity);
                // Wrapped lines were already broken to the width, so only their height is tested;
                // unwrapped text must also fit by its widest line.
                var fits = BlockHeight(_lineCount, mid, spacing) <= height + Epsilon && (wrap || WidestLine(_lineCount) <= width + Epsilon);
                if (fits)
                {
                    size = mid;
                    lo = mid + 1;
                }
                else
                {
                    hi = mid - 1;
                }
            }
        }

        size = MathF.Max(0f, size);
        FontSize = size;
        // Needed after a best fit too: the last size tried may have been one that failed, and the
        // line arrays still hold its lines.
        BreakLines(size, wrap ? width : float.PositiveInfinity);

        var visible = _lineCount;
        if (settings.VerticalOverflow == VerticalWrapMode.Truncate)
        {
            // Whole lines are dropped from the end, down to none if even one is too tall.
            // _lineCount stays as it was, so TotalLineCount still reports them.
            while (visible > 0 && BlockHeight(visible, size, spacing) > height + Epsilon)
            {
                visible--;
            }
        }

        LineCount = visible;
        Place(visible, size, spacing, settings);
    }

    private void Decode(string text, IReadOnlyList<FontFace> chain)
    {
        _count = 0;
        MissingCount = 0;
        var primary = chain[0];
        var span = text.AsSpan();
        var i = 0;
        while (i < span.Length)
        {
            // An unpaired surrogate becomes the replacement character, and at least one char is
            // consumed so the loop moves on.
            if (Rune.DecodeFromUtf16(span[i..], out var rune, out var used) != System.Buffers.OperationStatus.Done)
            {
                rune = Rune.ReplacementChar;
            }

            i += Math.Max(1, used);
            var c = rune.Value;
            // Dropping the carriage return makes CR LF a single line break.
            if (c == '\r')
            {
                continue;
            }

            Grow(_count + 1);
            var index = _count++;
            _codepoints[index] = c;
            _missing[index] = false;
            _faces[index] = 0;
            _glyphIds[index] = 0;
            // Both stay in the buffer with no width because BreakLines needs them as break
            // positions.
            if (c == '\n' || c == 0x200B)
            {
                _advances[index] = 0f;
                continue;
            }

            if (c == '\t')
            {
                // A tab is four spaces wide wherever it stands; there are no tab stops.
                _advances[index] = 4f * primary.Advance(' ');
                continue;
            }

            var found = false;
            // The first face with a nonzero glyph wins. The index is stored in a byte, which
            // limits how many faces are asked.
            for (var f = 0; f < chain.Count && f < byte.MaxValue; f++)
            {
                var face = chain[f];
                var glyph = face.GlyphIndex(c);
                if (glyph != 0)
                {
                    _faces[index] = (byte)f;
                    _glyphIds[index] = glyph;
                    _advances[index] = face.AdvanceOfGlyph(glyph);
                    found = true;
                    break;
                }
            }

            if (!found)
            {
                _missing[index] = true;
                // The box takes the first face's glyph 0 advance, held between 0.4 and 1 em;
                // FontFace.Empty gives 0.5. A missing plain space is neither counted nor reported,
                // as nothing is drawn for it.
                _advances[index] = c == ' ' ? 0.25f : Math.Clamp(primary.AdvanceOfGlyph(0), 0.4f, 1f);
                if (c != ' ')
                {
                    MissingCount++;
                    FontLibrary.ReportMissing(c);
                }
            }
        }
    }

    /// <summary>
    /// Greedy breaking: each line takes characters until the next one would pass maxWidth. Empty
    /// text gives no lines, while text ending in a line feed gives an empty last line.
    /// </summary>
    private void BreakLines(float size, float maxWidth)
    {
        _lineCount = 0;
        if (_count == 0)
        {
            return;
        }

        var start = 0;
        var width = 0f;
        var lastBreak = -1;
        var i = 0;
        while (i < _count)
        {
            var c = _codepoints[i];
            if (c == '\n')
            {
                AddLine(start, i, size);
                start = i + 1;
                width = 0f;
                lastBreak = -1;
                i++;
                continue;
            }

            if (i > start && LineBreaking.CanBreakBetween(_codepoints[i - 1], c))
            {
                // Index of the character that would start the next line.
                lastBreak = i;
            }

            var advance = _advances[i] * size;
            // Spaces never cause a wrap, and a line's first character is accepted however wide it
            // is, which guarantees progress.
            if (i > start && !LineBreaking.IsSpace(c) && width + advance > maxWidth + Epsilon)
            {
                // Without an allowed break the word is cut at i. Take "ab cd" with 5 units per
                // character and a width of 20: d would reach 25, so the line ends before c, width
                // restarts at 5 for c, and d is examined again.
                var breakAt = lastBreak > start ? lastBreak : i;
                AddLine(start, breakAt, size);
                start = breakAt;
                width = 0f;
                for (var k = start; k < i; k++)
                {
                    width += _advances[k] * size;
                }

                lastBreak = -1;
                continue;
            }

            width += advance;
            i++;
        }

        AddLine(start, _count, size);
    }

    private void AddLine(int start, int end, float size)
    {
        if (_lineCount == _lineStart.Length)
        {
            Array.Resize(ref _lineStart, _lineCount * 2);
            Array.Resize(ref _lineEnd, _lineCount * 2);
            Array.Resize(ref _lineWidth, _lineCount * 2);
        }

        // Trailing spaces hang past the line: they do not count for its width.
        var trimmed = end;
        while (trimmed > start && LineBreaking.IsSpace(_codepoints[trimmed - 1]))
        {
            trimmed--;
        }

        var width = 0f;
        for (var k = start; k < trimmed; k++)
        {
            width += _advances[k] * size;
        }

        _lineStart[_lineCount] = start;
        // The untrimmed end is stored, while the width excludes trailing spaces, so centred and
        // right-aligned lines are placed by their visible part.
        _lineEnd[_lineCount] = end;
        _lineWidth[_lineCount] = width;
        _lineCount++;
    }

    private float WidestLine(int lines)
    {
        var widest = 0f;
        for (var l = 0; l < lines; l++)
        {
            widest = MathF.Max(widest, _lineWidth[l]);
        }

        return widest;
    }

    /// <summary>
    /// The first face sets the line distance even for lines drawn with fallback faces, which keeps
    /// the baselines evenly spaced.
    /// </summary>
    private float LineHeight(float size, float spacing) => _chain[0].LineHeight * size * spacing;

    private float BlockHeight(int lines, float size, float spacing)
    {
        if (lines == 0)
        {
            return 0f;
        }

        var face = _chain[0];
        var glyphHeight = (face.Ascender - face.Descender) / (float)face.UnitsPerEm * size;
        // The last line adds only its glyph height, without gap or spacing. With ascender 880,
        // descender -120, no line gap, 1000 units per em, size 20 and spacing 1.5, three lines
        // take 2 × 30 + 20 = 80.
        return ((lines - 1) * LineHeight(size, spacing)) + glyphHeight;
    }

    private void Place(int lines, float size, float spacing, in TextSettings settings)
    {
        _glyphCount = 0;
        var face = _chain[0];
        var ascent = face.Ascender / (float)face.UnitsPerEm * size;
        var lineHeight = LineHeight(size, spacing);
        var blockHeight = BlockHeight(lines, size, spacing);
        // Relies on the order of TextAnchor: MiddleRight is 5, giving column 2 and row 1.
        var column = (int)settings.Alignment % 3;
        var row = (int)settings.Alignment / 3;
        // A block taller than the rectangle gets a negative top unless it is upper-aligned: 80 in
        // a height of 50 starts at -15 when centred.
        var top = row switch
        {
            0 => 0f,
            1 => (settings.Extents.Y - blockHeight) * 0.5f,
            _ => settings.Extents.Y - blockHeight,
        };

        for (var l = 0; l < lines; l++)
        {
            var lineWidth = _lineWidth[l];
            var x = column switch
            {
                0 => 0f,
                1 => (settings.Extents.X - lineWidth) * 0.5f,
                _ => settings.Extents.X - lineWidth,
            };
            var baseline = top + (l * lineHeight) + ascent;
            for (var k = _lineStart[l]; k < _lineEnd[l]; k++)
            {
                var c = _codepoints[k];
                var advance = _advances[k] * size;
                // Spaces get no glyph but still move the pen below.
                if (!LineBreaking.IsSpace(c) && c != '\n')
                {
                    if (_glyphCount == _glyphs.Length)
                    {
                        Array.Resize(ref _glyphs, _glyphs.Length * 2);
                    }

                    _glyphs[_glyphCount++] = new TextGlyph
                    {
                        Codepoint = c,
                        Glyph = _glyphIds[k],
                        Face = _faces[k],
                        Missing = _missing[k],
                        Position = new Vector2(x, baseline),
                        Advance = advance,
                        Line = l,
                    };
                }

                x += advance;
            }
        }

        Size = new Vector2(WidestLine(lines), blockHeight);
    }

    private void Grow(int needed)
    {
        if (needed <= _codepoints.Length)
        {
            return;
        }

        // Doubling keeps the number of reallocations low while Decode adds characters one by one;
        // the entries already written are preserved.
        var size = Math.Max(needed, _codepoints.Length * 2);
        Array.Resize(ref _codepoints, size);
        Array.Resize(ref _advances, size);
        Array.Resize(ref _faces, size);
        Array.Resize(ref _glyphIds, size);
        Array.Resize(ref _missing, size);
    }
}
