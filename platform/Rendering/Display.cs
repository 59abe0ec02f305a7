using System.Numerics;
using KnottyDays.Platform.Core;

namespace KnottyDays.Platform.Rendering;

/// <summary>
/// The logical display of the running engine (1080x1920 by default, as a portrait phone), set by the
/// host. Screen coordinates are logical pixels with the origin at the bottom left, y up.
/// </summary>
public static class Display
{
    public static int Width => Engine.Current.DisplayWidth;

    public static int Height => Engine.Current.DisplayHeight;

    public static Vector2 Size => new(Width, Height);

    public static float Aspect => Width / (float)Height;

    /// <summary>The part of the display not covered by notches or rounded corners (the whole display on the desktop unless emulated).</summary>
    public static Rect SafeArea => Engine.Current.SafeArea;

    /// <summary>
    /// Where the game's camera and interface draw and take taps (screen pixels, origin bottom left):
    /// the whole display, or while a banner holds the bottom strip the display above it, of the
    /// display's own shape (scaled down, centred).
    /// </summary>
    public static Rect GameArea => Engine.Current.GameArea;

    /// <summary>
    /// A screen point of the game as it lies on the whole display, where it is now: in the game area,
    /// scaled with it (input scripts give their points so, the same with or without a banner).
    /// </summary>
    public static Vector2 FromWholeDisplay(Vector2 screen)
    {
        var area = GameArea;
        return new Vector2(area.X + (screen.X * area.Width / Width), area.Y + (screen.Y * area.Height / Height));
    }

    /// <summary>The inverse of <see cref="FromWholeDisplay"/>: a screen point to where it lies in the game on the whole display.</summary>
    public static Vector2 ToWholeDisplay(Vector2 screen)
    {
        var area = GameArea;
        return new Vector2((screen.X - area.X) * Width / area.Width, (screen.Y - area.Y) * Height / area.Height);
    }
}
