namespace KnottyDays.Platform.UI;

/// <summary>How a <see cref="CanvasScaler"/> picks the canvas scale.</summary>
public enum CanvasScaleMode
{
    /// <summary>A fixed <see cref="CanvasScaler.ConstantScaleFactor"/>.</summary>
    ConstantPixelSize,

    /// <summary>Scale so that the reference resolution fits the display, matching its width, its height or a blend.</summary>
    ScaleWithScreenSize,
}
