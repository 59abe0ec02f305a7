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
}
