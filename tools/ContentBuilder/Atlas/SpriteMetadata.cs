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
public sealed record SpriteMetadata(int Width, int Height, Vector2 Pivot, int[]? Border)
{
    public static SpriteMetadata ReadSvg(string path)
    {
        using var stream = File.OpenRead(path);
        return ReadSvg(stream, path);
    }

    public static SpriteMetadata ReadSvg(Stream stream, string displayName)
    {
        var settings = new XmlReaderSettings { DtdProcessing = DtdProcessing.Prohibit, XmlResolver = null };
        using var reader = XmlReader.Create(stream, settings);
        try
        {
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
            if (b.Any(v => v < 0 || v != Math.Floor(v)))
            {
                throw new ContentException($"{displayName}: data-border=\"{borderText}\" must be four whole pixel counts, none negative");
            }

            border = [(int)b[0], (int)b[1], (int)b[2], (int)b[3]];
            if (border[0] + border[2] > width || border[1] + border[3] > height)
            {
                throw new ContentException($"{displayName}: data-border=\"{borderText}\" is wider or taller than the sprite ({width}x{height})");
            }
        }

        CheckSelfContained(reader, displayName);
        return new SpriteMetadata(width, height, pivot, border);
    }

    private static void CheckSelfContained(XmlReader reader, string displayName)
    {
        try
        {
            do
            {
                if (reader.NodeType != XmlNodeType.Element || !reader.MoveToFirstAttribute())
                {
                    continue;
                }

                do
                {
                    var value = reader.Value.Trim();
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
        while (at >= 0)
        {
            var target = value[(at + 4)..].TrimStart(' ', '\'', '"');
            if (!target.StartsWith('#'))
            {
                return false;
            }

            at = value.IndexOf("url(", at + 4, StringComparison.OrdinalIgnoreCase);
        }

        return value.Contains("url(", StringComparison.OrdinalIgnoreCase);
    }

    private static int ReadSize(string? text, string attribute, string displayName)
    {
        if (text == null)
        {
            throw new ContentException($"{displayName}: the <svg> root needs a {attribute} attribute (the sprite's pixel size)");
        }

        var trimmed = text.Trim();
        if (trimmed.EndsWith("px", StringComparison.Ordinal))
        {
            trimmed = trimmed[..^2];
        }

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
