namespace KnottyDays.Platform.UI;

/// <summary>How an <see cref="Image"/> draws its sprite into its rectangle.</summary>
public enum ImageType
{
    /// <summary>The whole sprite stretched over the rectangle (or fitted, with preserve aspect).</summary>
    Simple,

    /// <summary>Nine-slice: the sprite's borders keep their size, the edges and centre stretch.</summary>
    Sliced,
}
