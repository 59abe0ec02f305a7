namespace KnottyDays.Platform.UI;

/// <summary>How a <see cref="ContentSizeFitter"/> sizes one axis.</summary>
public enum FitMode
{
    /// <summary>Leave the axis alone.</summary>
    Unconstrained,

    /// <summary>Size the axis to the content's preferred size.</summary>
    PreferredSize,
}
