/*
 * Follows big-endian offsets from the font's table directory to the cmap table, then to one
 * subtable, whose ranges Format12 or Format4 expands into a set of code points. Positions are
 * absolute indexes into the one font array, so an offset stored in the file is first added to the
 * base it is relative to. Code points that resolve to glyph 0, the missing-glyph box, are left
 * out.
 */
using System.Buffers.Binary;

namespace KnottyDays.Tools.Tests.Fonts;

/// <summary>
/// Reads the code points a TrueType/OpenType font maps to glyphs, from its 'cmap' table:
/// the Unicode full-repertoire subtable (format 12) when there is one, else the BMP one (format 4).
/// Just enough to check coverage; it does not look at glyph outlines.
/// </summary>
internal static class CmapReader
{
    public static HashSet<int> CodePoints(byte[] font)
    {
        var numTables = U16(font, 4);
        for (var i = 0; i < numTables; i++)
        {
            // Records of 16 bytes follow a 12-byte header, with the table's offset 8 bytes into
            // the record: for i = 2 the record is at 44 and its offset at 52.
            var record = 12 + (16 * i);
            if (font[record] == 'c' && font[record + 1] == 'm' && font[record + 2] == 'a' && font[record + 3] == 'p')
            {
                return ReadCmap(font, (int)U32(font, record + 8));
            }
        }

        throw new InvalidDataException("the font has no cmap table");
    }

    private static HashSet<int> ReadCmap(byte[] font, int cmap)
    {
        // -1 means not found; when several subtables qualify, the last one wins.
        int format12 = -1, format4 = -1;
        var count = U16(font, cmap + 2);
        for (var i = 0; i < count; i++)
        {
            var rec = cmap + 4 + (8 * i);
            var platform = U16(font, rec);
            var encoding = U16(font, rec + 2);
            var offset = cmap + (int)U32(font, rec + 4);
            var format = U16(font, offset);
            if (format == 12 && (platform == 0 || (platform == 3 && encoding == 10)))
            {
                format12 = offset;
            }
            else if (format == 4 && (platform == 0 || (platform == 3 && encoding == 1)))
            {
                format4 = offset;
            }
        }

        if (format12 >= 0)
        {
            return Format12(font, format12);
        }

        return format4 >= 0 ? Format4(font, format4) : throw new InvalidDataException("no Unicode cmap subtable");
    }

    private static HashSet<int> Format12(byte[] font, int table)
    {
        var set = new HashSet<int>();
        var groups = U32(font, table + 12);
        for (var g = 0; g < groups; g++)
        {
            var at = table + 16 + (12 * g);
            var start = U32(font, at);
            var end = U32(font, at + 4);
            var glyph = U32(font, at + 8);
            for (var c = start; c <= end; c++)
            {
                // A group maps consecutive code points to consecutive glyphs: start 0x4E00, end
                // 0x4E02 and glyph 10 give glyphs 10, 11 and 12.
                if (glyph + (c - start) != 0)
                {
                    set.Add((int)c);
                }
            }
        }

        return set;
    }

    private static HashSet<int> Format4(byte[] font, int table)
    {
        var set = new HashSet<int>();
        var segments = U16(font, table + 6) / 2;
        var ends = table + 14;
        // The extra 2 skips a padding word between the end and start codes. With 3 segments, ends
        // are at 14, starts at 22, deltas at 28 and range offsets at 34 from the table.
        var starts = ends + (2 * segments) + 2;
        var deltas = starts + (2 * segments);
        var rangeOffsets = deltas + (2 * segments);
        for (var s = 0; s < segments; s++)
        {
            var start = U16(font, starts + (2 * s));
            var end = U16(font, ends + (2 * s));
            var delta = (short)U16(font, deltas + (2 * s));
            var rangeOffset = U16(font, rangeOffsets + (2 * s));
            // c is a ushort, so in a last segment ending at 0xFFFF it would wrap to 0 and loop
            // forever without the second condition.
            for (var c = start; c <= end && c != 0xFFFF; c++)
            {
                int glyph;
                if (rangeOffset == 0)
                {
                    glyph = (c + delta) & 0xFFFF;
                }
                else
                {
                    // A range offset counts from its own position in the array: for s = 1, offset
                    // 4 and the third code point of the segment, the glyph is read at rangeOffsets
                    // + 2 + 4 + 4.
                    var at = rangeOffsets + (2 * s) + rangeOffset + (2 * (c - start));
                    glyph = U16(font, at);
                    glyph = glyph == 0 ? 0 : (glyph + delta) & 0xFFFF;
                }

                if (glyph != 0)
                {
                    set.Add(c);
                }
            }
        }

        return set;
    }

    private static ushort U16(byte[] b, int at) => BinaryPrimitives.ReadUInt16BigEndian(b.AsSpan(at));

    private static uint U32(byte[] b, int at) => BinaryPrimitives.ReadUInt32BigEndian(b.AsSpan(at));
}
