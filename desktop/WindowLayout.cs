using System.Numerics;

namespace KnottyDays.Desktop;

/// <summary>
/// Where the logical display sits in the window: scaled uniformly to the largest size that fits,
/// centred, with bars on the two free sides (letterbox or pillarbox).
/// </summary>
internal readonly record struct WindowLayout(int WindowWidth, int WindowHeight, int LogicalWidth, int LogicalHeight)
{
    /// <summary>Window pixels per logical pixel.</summary>
    public float Scale => Math.Min(WindowWidth / (float)LogicalWidth, WindowHeight / (float)LogicalHeight);

    /// <summary>The game area inside the window, in window pixels (origin top left), rounded to whole pixels.</summary>
    public (int X, int Y, int Width, int Height) Area
    {
        get
        {
            var w = Math.Max(1, (int)MathF.Round(LogicalWidth * Scale));
            var h = Math.Max(1, (int)MathF.Round(LogicalHeight * Scale));
            return ((WindowWidth - w) / 2, (WindowHeight - h) / 2, w, h);
        }
    }

    /// <summary>Logical draw space (origin top left, y down) to window pixels.</summary>
    public Matrix3x2 DrawToWindow
    {
        get
        {
            var (x, y, w, h) = Area;
            return new Matrix3x2(w / (float)LogicalWidth, 0f, 0f, h / (float)LogicalHeight, x, y);
        }
    }

    /// <summary>A window point (origin top left) in logical screen pixels with the origin at the bottom left, as the engine reads the pointer.</summary>
    public Vector2 WindowToScreen(Vector2 window)
    {
        var (x, y, w, h) = Area;
        var lx = (window.X - x) * LogicalWidth / w;
        var ly = (window.Y - y) * LogicalHeight / h;
        return new Vector2(lx, LogicalHeight - ly);
    }

    /// <summary>True when the window point lies on the game area (not on a bar).</summary>
    public bool Contains(Vector2 window)
    {
        var (x, y, w, h) = Area;
        return window.X >= x && window.Y >= y && window.X < x + w && window.Y < y + h;
    }

    /// <summary>
    /// The default window: the largest of the logical display's aspect that fits in the given part of
    /// the screen, never larger than the logical display itself (540x960 for 1080x1920 on a 1080p screen).
    /// </summary>
    public static (int Width, int Height) DefaultWindowSize(int logicalWidth, int logicalHeight, int usableWidth, int usableHeight)
    {
        var scale = Math.Min(1f, Math.Min(usableWidth / (float)logicalWidth, usableHeight / (float)logicalHeight));
        if (!(scale > 0f))
        {
            scale = 0.5f;
        }

        var width = Math.Max(1, (int)(logicalWidth * scale));
        var height = Math.Max(1, (int)((long)width * logicalHeight / logicalWidth));
        return (width, height);
    }
}
