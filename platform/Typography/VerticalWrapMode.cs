namespace KnottyDays.Platform.Typography;

/// <summary>What a text does with lines below its rectangle.</summary>
public enum VerticalWrapMode
{
    /// <summary>Drop the lines that do not fit completely.</summary>
    Truncate,

    /// <summary>Draw every line, past the rectangle if need be.</summary>
    Overflow,
}
