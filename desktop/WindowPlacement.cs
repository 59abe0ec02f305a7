using KnottyDays.Platform.Storage;

namespace KnottyDays.Desktop;

/// <summary>A window's size, position (screen pixels, top left) and whether it fills the screen.</summary>
internal readonly record struct WindowState(int Width, int Height, int X, int Y, bool Fullscreen);

/// <summary>A monitor's area on the desktop, in screen pixels.</summary>
internal readonly record struct MonitorArea(int X, int Y, int Width, int Height);

/// <summary>
/// Where the window opens: the size, position and fullscreen choice of the last run (kept in the
/// settings), unless the command line says otherwise for this run. A remembered position that no
/// longer lies on any screen (a monitor unplugged since) falls back to the centre of the first one.
/// </summary>
internal static class WindowPlacement
{
    public const string WidthKey = "_WindowWidth";
    public const string HeightKey = "_WindowHeight";
    public const string XKey = "_WindowX";
    public const string YKey = "_WindowY";
    public const string FullscreenKey = "_WindowFullscreen";

    // How much of the window's top edge must lie on a screen for the player to grab it.
    private const int GrabWidth = 64;
    private const int GrabHeight = 24;

    public static WindowState? Load(SettingsStore settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        if (!settings.HasKey(WidthKey) || !settings.HasKey(HeightKey))
        {
            return null;
        }

        int w = settings.GetInt(WidthKey), h = settings.GetInt(HeightKey);
        if (w < 120 || h < 120 || w > 16384 || h > 16384)
        {
            return null;
        }

        return new WindowState(w, h, settings.GetInt(XKey, int.MinValue), settings.GetInt(YKey, int.MinValue), settings.GetInt(FullscreenKey) == 1);
    }

    public static void Save(SettingsStore settings, WindowState state)
    {
        ArgumentNullException.ThrowIfNull(settings);
        settings.SetInt(WidthKey, state.Width);
        settings.SetInt(HeightKey, state.Height);
        settings.SetInt(XKey, state.X);
        settings.SetInt(YKey, state.Y);
        settings.SetInt(FullscreenKey, state.Fullscreen ? 1 : 0);
    }

    /// <summary>
    /// The window to open. <paramref name="commandLineSize"/> and <paramref name="commandLineFullscreen"/>
    /// win for this run; otherwise the remembered state is used where it still fits a screen.
    /// </summary>
    public static WindowState Choose(WindowState? saved, (int Width, int Height)? commandLineSize, bool commandLineFullscreen,
        (int Width, int Height) defaultSize, IReadOnlyList<MonitorArea> monitors)
    {
        ArgumentNullException.ThrowIfNull(monitors);
        var first = monitors.Count > 0 ? monitors[0] : new MonitorArea(0, 0, 1920, 1080);
        var (w, h) = commandLineSize ?? (saved is { } s ? (s.Width, s.Height) : defaultSize);
        var fullscreen = commandLineFullscreen || (commandLineSize is null && saved is { Fullscreen: true });
        if (saved is { } last && commandLineSize is null && OnAScreen(last.X, last.Y, w, monitors))
        {
            return new WindowState(w, h, last.X, last.Y, fullscreen);
        }

        return new WindowState(w, h, first.X + Math.Max(0, (first.Width - w) / 2), first.Y + Math.Max(0, (first.Height - h) / 2), fullscreen);
    }

    /// <summary>True when enough of the window's top edge lies on one of the screens to grab it there.</summary>
    public static bool OnAScreen(int x, int y, int width, IReadOnlyList<MonitorArea> monitors)
    {
        ArgumentNullException.ThrowIfNull(monitors);
        foreach (var m in monitors)
        {
            var left = Math.Max(x, m.X);
            var right = Math.Min(x + width, m.X + m.Width);
            var top = Math.Max(y, m.Y);
            var bottom = Math.Min(y + GrabHeight, m.Y + m.Height);
            if (right - left >= Math.Min(GrabWidth, width) && bottom - top >= GrabHeight)
            {
                return true;
            }
        }

        return false;
    }
}
