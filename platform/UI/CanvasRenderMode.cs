namespace KnottyDays.Platform.UI;

/// <summary>How a canvas maps onto the display.</summary>
public enum CanvasRenderMode
{
    /// <summary>Canvas units are display pixels times the scale; the canvas's world space is the screen (origin bottom left).</summary>
    ScreenSpaceOverlay,

    /// <summary>
    /// The canvas fills the main camera's view at <see cref="Canvas.PlaneDistance"/> in front of it: UI
    /// elements have scene world positions (100 canvas units per world unit when the camera's view is
    /// the canvas height / 200), so UI and scene objects can meet (drags from the inventory bar).
    /// </summary>
    ScreenSpaceCamera,
}
