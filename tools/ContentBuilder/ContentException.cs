namespace KnottyDays.Tools.ContentBuilder;

/// <summary>
/// A content source is wrong (bad SVG metadata, a table row that does not parse, an atlas that
/// overflows its page). The message names the file and what to fix; the build stops.
/// </summary>
public sealed class ContentException : Exception
{
    public ContentException(string message)
        : base(message)
    {
    }

    public ContentException(string message, Exception inner)
        : base(message, inner)
    {
    }
}
