namespace KnottyDays.Platform.Typography;

/// <summary>What a text does with lines wider than its rectangle.</summary>
public enum HorizontalWrapMode
{
    /// <summary>Break lines to fit the width.</summary>
    Wrap,

    /// <summary>Keep lines whole (only explicit line breaks); they may run past the rectangle.</summary>
    Overflow,
}
