using System.Buffers.Binary;
using System.Collections.Frozen;

namespace KnottyDays.Platform.Typography;

/// <summary>
/// The metrics of one font file (TrueType or OpenType): which characters it has (the 'cmap' table),
/// each glyph's advance (the 'hmtx' and 'hhea' tables) and the vertical metrics (units per em from
/// 'head', ascender, descender and line gap from 'hhea'). Text layout uses only these numbers, so it is
/// the same headless and in the window; the window draws the glyphs from <see cref="FilePath"/>.
/// </summary>
public sealed class FontFace
{
    private readonly FrozenDictionary<int, ushort> _glyphs;
    private readonly ushort[] _advances;
    private readonly int[] _codepoints;

    private FontFace(string name, string? filePath, int unitsPerEm, int ascender, int descender, int lineGap, FrozenDictionary<int, ushort> glyphs, ushort[] advances)
    {
        Name = name;
        FilePath = filePath;
        UnitsPerEm = unitsPerEm;
        Ascender = ascender;
        Descender = descender;
        LineGap = lineGap;
        _glyphs = glyphs;
        _advances = advances;
        _codepoints = [.. glyphs.Keys.Order()];
    }

    /// <summary>A face without any glyph (used when no font file can be found: every character is drawn as a box).</summary>
    public static FontFace Empty { get; } = new("Empty", null, 1000, 880, -120, 0, FrozenDictionary<int, ushort>.Empty, []);

    /// <summary>The face's name (the file name without extension, as "NotoSansSC-Regular").</summary>
    public string Name { get; }

    /// <summary>The font file on disk, or null for a face read from memory.</summary>
    public string? FilePath { get; }

    public int UnitsPerEm { get; }

    /// <summary>Height above the baseline in font units (positive).</summary>
    public int Ascender { get; }

    /// <summary>Depth below the baseline in font units (negative).</summary>
    public int Descender { get; }

    public int LineGap { get; }

    /// <summary>Every character the face maps, ascending (what a renderer needs to load).</summary>
    public ReadOnlySpan<int> Codepoints => _codepoints;

    /// <summary>Distance between two baselines at size 1 (ascender − descender + line gap, in ems).</summary>
    public float LineHeight => (Ascender - Descender + LineGap) / (float)UnitsPerEm;

    public bool HasGlyph(int codepoint) => _glyphs.ContainsKey(codepoint);

    /// <summary>The glyph index of a character, 0 when the face lacks it.</summary>
    public ushort GlyphIndex(int codepoint) => _glyphs.TryGetValue(codepoint, out var g) ? g : (ushort)0;

    /// <summary>The advance of a character at size 1 (ems); the missing glyph's advance when the face lacks it.</summary>
    public float Advance(int codepoint) => AdvanceOfGlyph(GlyphIndex(codepoint));

    public float AdvanceOfGlyph(ushort glyph)
    {
        if (_advances.Length == 0)
        {
            return 0.5f;
        }

        var units = glyph < _advances.Length ? _advances[glyph] : _advances[^1];
        return units / (float)UnitsPerEm;
    }

    /// <summary>Reads a font file; throws <see cref="InvalidDataException"/> when it is not a usable font.</summary>
    public static FontFace Load(string filePath)
    {
        ArgumentException.ThrowIfNullOrEmpty(filePath);
        return Parse(File.ReadAllBytes(filePath), Path.GetFileNameWithoutExtension(filePath), filePath);
    }

    /// <summary>Reads a font from its bytes; throws <see cref="InvalidDataException"/> when they are not a usable font.</summary>
    public static FontFace Parse(ReadOnlySpan<byte> data, string name, string? filePath = null)
    {
        try
        {
            return ParseCore(data, name ?? string.Empty, filePath);
        }
        catch (ArgumentOutOfRangeException e)
        {
            throw new InvalidDataException($"Font '{name}' is truncated or damaged.", e);
        }
    }

    private static FontFace ParseCore(ReadOnlySpan<byte> data, string name, string? filePath)
    {
        if (data.Length < 12)
        {
            throw new InvalidDataException($"Font '{name}' is too short.");
        }

        var version = BinaryPrimitives.ReadUInt32BigEndian(data);
        if (version is not (0x00010000u or 0x4F54544Fu or 0x74727565u))
        {
            throw new InvalidDataException($"'{name}' is not a TrueType or OpenType font.");
        }

        var tableCount = BinaryPrimitives.ReadUInt16BigEndian(data[4..]);
        ReadOnlySpan<byte> head = default, hhea = default, hmtx = default, cmap = default;
        for (var i = 0; i < tableCount; i++)
        {
            var record = data.Slice(12 + (16 * i), 16);
            var tag = BinaryPrimitives.ReadUInt32BigEndian(record);
            var offset = (int)BinaryPrimitives.ReadUInt32BigEndian(record[8..]);
            var length = (int)BinaryPrimitives.ReadUInt32BigEndian(record[12..]);
            if (offset < 0 || length < 0 || offset > data.Length - length)
            {
                throw new InvalidDataException($"Font '{name}' has a table outside the file.");
            }

            var table = data.Slice(offset, length);
            switch (tag)
            {
                case 0x68656164: head = table; break; // 'head'
                case 0x68686561: hhea = table; break; // 'hhea'
                case 0x686D7478: hmtx = table; break; // 'hmtx'
                case 0x636D6170: cmap = table; break; // 'cmap'
            }
        }

        if (head.Length < 54 || hhea.Length < 36 || cmap.Length < 4)
        {
            throw new InvalidDataException($"Font '{name}' lacks its head, hhea or cmap table.");
        }

        var unitsPerEm = BinaryPrimitives.ReadUInt16BigEndian(head[18..]);
        if (unitsPerEm == 0)
        {
            throw new InvalidDataException($"Font '{name}' has zero units per em.");
        }

        var ascender = BinaryPrimitives.ReadInt16BigEndian(hhea[4..]);
        var descender = BinaryPrimitives.ReadInt16BigEndian(hhea[6..]);
        var lineGap = BinaryPrimitives.ReadInt16BigEndian(hhea[8..]);
        var metricCount = BinaryPrimitives.ReadUInt16BigEndian(hhea[34..]);
        metricCount = (ushort)Math.Min(metricCount, hmtx.Length / 4);
        var advances = new ushort[metricCount];
        for (var i = 0; i < metricCount; i++)
        {
            advances[i] = BinaryPrimitives.ReadUInt16BigEndian(hmtx[(4 * i)..]);
        }

        var glyphs = ReadCmap(cmap, name);
        return new FontFace(name, filePath, unitsPerEm, ascender, descender, lineGap, glyphs, advances);
    }

    /// <summary>The best Unicode subtable: format 12 (full range) over format 4 (basic plane).</summary>
    private static FrozenDictionary<int, ushort> ReadCmap(ReadOnlySpan<byte> cmap, string name)
    {
        var count = BinaryPrimitives.ReadUInt16BigEndian(cmap[2..]);
        var best = -1;
        var bestRank = 0;
        for (var i = 0; i < count; i++)
        {
            var record = cmap.Slice(4 + (8 * i), 8);
            var platform = BinaryPrimitives.ReadUInt16BigEndian(record);
            var encoding = BinaryPrimitives.ReadUInt16BigEndian(record[2..]);
            var offset = (int)BinaryPrimitives.ReadUInt32BigEndian(record[4..]);
            if (offset < 0 || offset > cmap.Length - 2)
            {
                continue;
            }

            var format = BinaryPrimitives.ReadUInt16BigEndian(cmap[offset..]);
            var unicode = platform == 0 || (platform == 3 && encoding is 1 or 10);
            var rank = !unicode ? 0 : format == 12 ? 2 : format == 4 ? 1 : 0;
            if (rank > bestRank)
            {
                bestRank = rank;
                best = offset;
            }
        }

        if (best < 0)
        {
            throw new InvalidDataException($"Font '{name}' has no Unicode character map.");
        }

        var map = new Dictionary<int, ushort>();
        var sub = cmap[best..];
        if (bestRank == 2)
        {
            var groups = (int)BinaryPrimitives.ReadUInt32BigEndian(sub[12..]);
            for (var g = 0; g < groups; g++)
            {
                var group = sub.Slice(16 + (12 * g), 12);
                var start = (int)BinaryPrimitives.ReadUInt32BigEndian(group);
                var end = (int)BinaryPrimitives.ReadUInt32BigEndian(group[4..]);
                var glyph = (int)BinaryPrimitives.ReadUInt32BigEndian(group[8..]);
                if (end < start || end - start > 0x10FFFF)
                {
                    throw new InvalidDataException($"Font '{name}' has a damaged character map.");
                }

                for (var c = start; c <= end; c++)
                {
                    var id = glyph + (c - start);
                    if (id is > 0 and <= ushort.MaxValue)
                    {
                        map[c] = (ushort)id;
                    }
                }
            }
        }
        else
        {
            var segCount = BinaryPrimitives.ReadUInt16BigEndian(sub[6..]) / 2;
            var ends = 14;
            var starts = ends + (2 * segCount) + 2;
            var deltas = starts + (2 * segCount);
            var rangeOffsets = deltas + (2 * segCount);
            for (var s = 0; s < segCount; s++)
            {
                var end = BinaryPrimitives.ReadUInt16BigEndian(sub[(ends + (2 * s))..]);
                var start = BinaryPrimitives.ReadUInt16BigEndian(sub[(starts + (2 * s))..]);
                var delta = BinaryPrimitives.ReadInt16BigEndian(sub[(deltas + (2 * s))..]);
                var rangeOffsetAt = rangeOffsets + (2 * s);
                var rangeOffset = BinaryPrimitives.ReadUInt16BigEndian(sub[rangeOffsetAt..]);
                for (int c = start; c <= end && c != 0xFFFF; c++)
                {
                    int glyph;
                    if (rangeOffset == 0)
                    {
                        glyph = (c + delta) & 0xFFFF;
                    }
                    else
                    {
                        var at = rangeOffsetAt + rangeOffset + (2 * (c - start));
                        glyph = BinaryPrimitives.ReadUInt16BigEndian(sub[at..]);
                        if (glyph != 0)
                        {
                            glyph = (glyph + delta) & 0xFFFF;
                        }
                    }

                    if (glyph != 0)
                    {
                        map[c] = (ushort)glyph;
                    }
                }
            }
        }

        return map.ToFrozenDictionary();
    }

    public override string ToString() => Name;
}
