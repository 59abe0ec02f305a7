namespace KnottyDays.Platform.Rendering;

/// <summary>How the renderer shades a picture.</summary>
public enum MaterialKind
{
    /// <summary>Texture colour times tint.</summary>
    Normal,

    /// <summary>Greyscale of the texture colour, times tint (locked buttons).</summary>
    Grey,

    /// <summary>The picture's shape filled with the tint (the glow behind a highlighted item).</summary>
    Silhouette,
}
