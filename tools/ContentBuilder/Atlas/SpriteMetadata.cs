/*
 * Turns the attributes of an SVG root element into sprite metadata and rejects a file that breaks
 * the content rules with a ContentException whose message starts with the display name. One
 * forward-only XmlReader serves the whole job: ReadSvg stops it on the root, reads the size first
 * because border and slices are checked against it, then hands the same reader to
 * CheckSelfContained, which walks the rest of the document. ReadNumbers parses the number lists
 * for pivot, border and slices, and its callers apply their own range rules.
 */
using System.Globalization;
using System.Numerics;
using System.Xml;

namespace KnottyDays.Tools.ContentBuilder;

/// <summary>
/// What the SVG root element says about its sprite: pixel size (width/height attributes),
/// optional pivot (<c>data-pivot="x y"</c>, normalised, 0 0 = bottom-left) and optional
/// nine-slice border (<c>data-border="left bottom right top"</c>, pixels). Reading it also checks
/// that the file stands alone: no DOCTYPE (entities) and no links to other files or the network,
/// only to its own elements (<c>#id</c>) and inline <c>data:</c> images.
/// </summary>
public sealed record SpriteMetadata(int Width, int Height, Vector2 Pivot, int[]? Border, IReadOnlyList<SpriteSlice>? Slices = null)
{
    public static SpriteMetadata ReadSvg(string path)
    {
        using var stream = File.OpenRead(path);
        return ReadSvg(stream, path);
    }

    /// <summary>
    /// Reads from the stream's current position and leaves the stream open, since XmlReader does
    /// not close its input by default; the caller disposes it. The display name is used only in
    /// messages.
    /// </summary>
    public static SpriteMetadata ReadSvg(Stream stream, string displayName)
    {
        // Prohibit makes the reader throw an XmlException at a DOCTYPE, and the null resolver
        // keeps it from fetching anything external.
        var settings = new XmlReaderSettings { DtdProcessing = DtdProcessing.Prohibit, XmlResolver = null };
        using var reader = XmlReader.Create(stream, settings);
        try
        {
            // Skips the XML declaration, comments and white space up to the root. A DOCTYPE has to
            // come before the root, so it already fails here.
            reader.MoveToContent();
        }
        catch (XmlException e)
        {
            throw new ContentException($"{displayName}: not well-formed XML or has a DOCTYPE ({e.Message})", e);
        }

        if (reader.LocalName != "svg")
        {
            throw new ContentException($"{displayName}: the root element is <{reader.LocalName}>, expected <svg>");
        }

        var width = ReadSize(reader.GetAttribute("width"), "width", displayName);
        var height = ReadSize(reader.GetAttribute("height"), "height", displayName);
        // Without data-pivot the sprite pivots on its centre.
        var pivot = new Vector2(0.5f, 0.5f);
        var pivotText = reader.GetAttribute("data-pivot");
        if (pivotText != null)
        {
            var p = ReadNumbers(pivotText, 2, "data-pivot", displayName);
            if (p.Any(v => v < 0 || v > 1))
            {
                throw new ContentException($"{displayName}: data-pivot=\"{pivotText}\" must lie between 0 and 1");
            }

            pivot = new Vector2((float)p[0], (float)p[1]);
        }

        int[]? border = null;
        var borderText = reader.GetAttribute("data-border");
        if (borderText != null)
        {
            var b = ReadNumbers(borderText, 4, "data-border", displayName);
            // Tests the value, not the spelling: "4.0" passes and "4.5" does not.
            if (b.Any(v => v < 0 || v != Math.Floor(v)))
            {
                throw new ContentException($"{displayName}: data-border=\"{borderText}\" must be four whole pixel counts, none negative");
            }

            border = [(int)b[0], (int)b[1], (int)b[2], (int)b[3]];
            // Opposite edges may meet but not overlap: on a 100-pixel-wide sprite, left 50 with
            // right 50 passes and 51 with 50 fails.
            if (border[0] + border[2] > width || border[1] + border[3] > height)
            {
                throw new ContentException($"{displayName}: data-border=\"{borderText}\" is wider or taller than the sprite ({width}x{height})");
            }
        }

        var slicesText = reader.GetAttribute("data-slices");
        // Null means the attribute is absent; one that is present but names no slice is an error
        // in ReadSlices, so the list is never empty.
        var slices = slicesText is null ? null : ReadSlices(slicesText, width, height, displayName);
        // Has to come after every GetAttribute call, because it moves the reader off the root to
        // the end of the document.
        CheckSelfContained(reader, displayName);
        return new SpriteMetadata(width, height, pivot, border, slices);
    }

    private static void CheckSelfContained(XmlReader reader, string displayName)
    {
        try
        {
            // The body runs before the first Read, so the root's own attributes are checked too;
            // continue jumps to the Read in the loop condition and so still advances.
            do
            {
                if (reader.NodeType != XmlNodeType.Element || !reader.MoveToFirstAttribute())
                {
                    continue;
                }

                do
                {
                    var value = reader.Value.Trim();
                    // LocalName drops the prefix, so xlink:href is caught as well as href.
                    var link = reader.LocalName == "href" || value.Contains("url(", StringComparison.OrdinalIgnoreCase);
                    if (link && !IsLocalReference(value))
                    {
                        throw new ContentException($"{displayName}: {reader.Name}=\"{value}\" points outside the file; use #id references or inline data: images");
                    }
                }
                while (reader.MoveToNextAttribute());

                reader.MoveToElement();
            }
            while (reader.Read());
        }
        catch (XmlException e)
        {
            // Reading the root does not parse what follows it, so a fault deeper in the document,
            // such as an unclosed element, surfaces only here.
            throw new ContentException($"{displayName}: not well-formed XML ({e.Message})", e);
        }
    }

    private static bool IsLocalReference(string value)
    {
        if (value.StartsWith('#') || value.StartsWith("data:", StringComparison.OrdinalIgnoreCase))
        {
            return true;
        }

        // Paint and filter values such as fill="url(#glow)".
        var at = value.IndexOf("url(", StringComparison.OrdinalIgnoreCase);
        // One outside target is enough to fail: "url('#a') url(#b)" passes, "url(#a) url(b.png)"
        // does not.
        while (at >= 0)
        {
            var target = value[(at + 4)..].TrimStart(' ', '\'', '"');
            if (!target.StartsWith('#'))
            {
                return false;
            }

            at = value.IndexOf("url(", at + 4, StringComparison.OrdinalIgnoreCase);
        }

        // True when the loop has accepted at least one url(); false for a plain href such as
        // "b.svg", which never entered it.
        return value.Contains("url(", StringComparison.OrdinalIgnoreCase);
    }

    /// <summary>
    /// <c>data-slices="name x y width height; ..."</c>: the picture is cut into these sprites (pixels from
    /// the top left, whole numbers, inside the picture) instead of becoming one sprite, so a large
    /// picture whose corners are never seen packs without them.
    /// </summary>
    private static List<SpriteSlice> ReadSlices(string text, int width, int height, string displayName)
    {
        var slices = new List<SpriteSlice>();
        // Empty parts are dropped, so a trailing ';' is harmless.
        foreach (var part in text.Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            var words = part.Split([' ', '\t'], StringSplitOptions.RemoveEmptyEntries);
            var name = words.Length > 0 ? words[0] : string.Empty;
            if (words.Length != 5 || !name.All(c => char.IsAsciiLetterOrDigit(c) || c == '_'))
            {
                throw new ContentException($"{displayName}: data-slices part \"{part}\" must be a sprite name (letters, digits, '_') and four whole numbers: x y width height");
            }

            var n = ReadNumbers(string.Join(' ', words[1..]), 4, "data-slices", displayName);
            // Right and bottom edges may touch the picture's: in a 200-pixel-wide picture, x 150
            // with width 50 fits and width 51 does not.
            if (n.Any(v => v != Math.Floor(v)) || n[0] < 0 || n[1] < 0 || n[2] < 1 || n[3] < 1 || n[0] + n[2] > width || n[1] + n[3] > height)
            {
                throw new ContentException($"{displayName}: data-slices part \"{part}\" must be whole pixels inside the {width}x{height} picture");
            }

            // The comparison is case-sensitive, so "Wall" and "wall" count as two names.
            if (slices.Any(s => s.Name == name))
            {
                throw new ContentException($"{displayName}: data-slices names \"{name}\" twice");
            }

            slices.Add(new SpriteSlice(name, (int)n[0], (int)n[1], (int)n[2], (int)n[3]));
        }

        if (slices.Count == 0)
        {
            throw new ContentException($"{displayName}: data-slices=\"{text}\" names no slice");
        }

        return slices;
    }

    private static int ReadSize(string? text, string attribute, string displayName)
    {
        if (text == null)
        {
            throw new ContentException($"{displayName}: the <svg> root needs a {attribute} attribute (the sprite's pixel size)");
        }

        var trimmed = text.Trim();
        // "64px" is read as 64; any other unit stays in the text and fails the parse below.
        if (trimmed.EndsWith("px", StringComparison.Ordinal))
        {
            trimmed = trimmed[..^2];
        }

        // 4092 is the longest side the packer's default pages can take: 2 * 2048 less 2 pixels of
        // padding at each end. It has to follow AtlasPacker's MaxPageSize and Padding if they
        // change. Passing here does not mean the sprite fits, as a side that long needs the other
        // to be at most 1020 (1024 - 4).
        if (!double.TryParse(trimmed, NumberStyles.Float, CultureInfo.InvariantCulture, out var value)
            || value != Math.Floor(value) || value < 1 || value > 4092)
        {
            throw new ContentException($"{displayName}: {attribute}=\"{text}\" must be a whole number of pixels from 1 to 4092");
        }

        return (int)value;
    }

    private static double[] ReadNumbers(string text, int count, string attribute, string displayName)
    {
        var parts = text.Split([' ', ',', '\t'], StringSplitOptions.RemoveEmptyEntries);
        var values = new double[parts.Length];
        for (var i = 0; i < parts.Length; i++)
        {
            if (!double.TryParse(parts[i], NumberStyles.Float, CultureInfo.InvariantCulture, out values[i]))
            {
                // Emptying the array sends a malformed number to the same error as a wrong count,
                // since callers ask for 2 or 4 and never 0.
                parts = [];
                break;
            }
        }

        if (parts.Length != count)
        {
            throw new ContentException($"{displayName}: {attribute}=\"{text}\" must hold {count} numbers");
        }

        return values;
    }
}
