using System.Numerics;

namespace KnottyDays.Platform.Typography;

/// <summary>The settings of one text layout.</summary>
public struct TextSettings
{
    /// <summary>Em size in canvas units.</summary>
    public float FontSize;

    /// <summary>Multiplier of the face's line height.</summary>
    public float LineSpacing;

    public TextAnchor Alignment;

    public HorizontalWrapMode HorizontalOverflow;

    public VerticalWrapMode VerticalOverflow;

    /// <summary>Pick the largest whole size from <see cref="MinSize"/> to <see cref="MaxSize"/> at which the text fits.</summary>
    public bool BestFit;

    public int MinSize;

    public int MaxSize;

    /// <summary>The rectangle's size.</summary>
    public Vector2 Extents;

    public readonly bool Equals(in TextSettings o) =>
        FontSize == o.FontSize && LineSpacing == o.LineSpacing && Alignment == o.Alignment && HorizontalOverflow == o.HorizontalOverflow &&
        VerticalOverflow == o.VerticalOverflow && BestFit == o.BestFit && MinSize == o.MinSize && MaxSize == o.MaxSize && Extents == o.Extents;
}
