using System.Numerics;
using KnottyDays.Platform.Diagnostics;
using KnottyDays.Platform.Inputs;
using KnottyDays.Platform.Storage;
using Raylib_cs;

namespace KnottyDays.Desktop;

/// <summary>
/// The window's own business: where it opens, F11 and Alt+Enter between a window and borderless
/// fullscreen, its icon, and remembering size, place and fullscreen choice for the next start.
/// </summary>
internal sealed class WindowControl(DesktopOptions options, SettingsStore settings)
{
    private static readonly int[] IconSizes = [16, 24, 32, 48, 64, 128, 256];

    private WindowState _windowed;
    private bool _fullscreen;

    // What the command line sets wins for its run only, so that run is not remembered.
    private bool Remembers => options.WindowSize is null && !options.Fullscreen;

    /// <summary>True for F11, or Enter while Alt is held.</summary>
    public static bool IsToggle(bool f11Pressed, bool enterPressed, bool altHeld) => f11Pressed || (enterPressed && altHeld);

    public static bool AltHeld() => Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt);

    /// <summary>Sizes, places and shows the hidden window.</summary>
    public void Open()
    {
        var monitor = Raylib.GetCurrentMonitor();
        var defaultSize = WindowLayout.DefaultWindowSize(options.DeviceWidth, options.DeviceHeight, Raylib.GetMonitorWidth(monitor) - 80, Raylib.GetMonitorHeight(monitor) - 120);
        var state = WindowPlacement.Choose(WindowPlacement.Load(settings), options.WindowSize, options.Fullscreen, defaultSize, Monitors());
        Raylib.SetWindowMinSize(120, 120);
        Raylib.SetWindowSize(state.Width, state.Height);
        Raylib.SetWindowPosition(state.X, state.Y);
        _windowed = state with { Fullscreen = false };
        SetIcon();
        Raylib.ClearWindowState(ConfigFlags.HiddenWindow);
        WaitForSize(state.Width, state.Height);
        if (state.Fullscreen)
        {
            Toggle();
        }
    }

    /// <summary>
    /// The new size reaches the screen and the drawing surface only once the window system has
    /// answered; without waiting for it the first frame is laid out for the new size but drawn on a
    /// surface of the size the window was created with (the loading picture short of the bottom edge). A window system that does not
    /// answer within a tenth of a second is not waited for longer: the next frames follow the size.
    /// </summary>
    private static void WaitForSize(int width, int height)
    {
        for (var i = 0; i < 20 && (Raylib.GetScreenWidth() != width || Raylib.GetScreenHeight() != height || Raylib.GetRenderWidth() != width || Raylib.GetRenderHeight() != height); i++)
        {
            Raylib.PollInputEvents();
            Thread.Sleep(5);
        }
    }

    /// <summary>
    /// Once a frame, after the frame read the window's keys (<paramref name="keys"/> also sees a key
    /// pressed and released between two frames): the fullscreen keys, and the windowed size and place
    /// to remember.
    /// </summary>
    public void Update(RaylibInput keys)
    {
        ArgumentNullException.ThrowIfNull(keys);
        if (IsToggle(keys.WasKeyPressed(Key.F11), keys.WasKeyPressed(Key.Enter), AltHeld()))
        {
            Toggle();
        }

        if (!_fullscreen)
        {
            var at = Raylib.GetWindowPosition();
            _windowed = new WindowState(Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), (int)at.X, (int)at.Y, false);
        }
    }

    /// <summary>Writes the window's state into the settings (saved with them when the game ends).</summary>
    public void Remember()
    {
        if (Remembers)
        {
            WindowPlacement.Save(settings, _windowed with { Fullscreen = _fullscreen });
        }
    }

    private void Toggle()
    {
        Raylib.ToggleBorderlessWindowed();
        _fullscreen = !_fullscreen;
        Log.Info(_fullscreen ? "Fullscreen (F11 or Alt+Enter to leave)." : "Windowed.");
        if (!_fullscreen)
        {
            // Back to the size and place it had, not the screen's.
            Raylib.SetWindowSize(_windowed.Width, _windowed.Height);
            Raylib.SetWindowPosition(_windowed.X, _windowed.Y);
        }

        Remember();
    }

    private static List<MonitorArea> Monitors()
    {
        var list = new List<MonitorArea>();
        for (var i = 0; i < Raylib.GetMonitorCount(); i++)
        {
            Vector2 origin = Raylib.GetMonitorPosition(i);
            list.Add(new MonitorArea((int)origin.X, (int)origin.Y, Raylib.GetMonitorWidth(i), Raylib.GetMonitorHeight(i)));
        }

        // The current monitor first: a window that fits no screen is centred there.
        var current = Raylib.GetCurrentMonitor();
        if (current > 0 && current < list.Count)
        {
            (list[0], list[current]) = (list[current], list[0]);
        }

        return list;
    }

    // The launcher's picture, in the sizes window managers pick from (title bar, task switcher, dock).
    private static unsafe void SetIcon()
    {
        var path = Path.Combine(AppContext.BaseDirectory, "packaging", "knotty-days.png");
        if (!File.Exists(path))
        {
            Log.Warning("The window icon " + path + " is missing.");
            return;
        }

        var source = Raylib.LoadImage(path);
        if (source.Width <= 0)
        {
            return;
        }

        var icons = new Image[IconSizes.Length];
        for (var i = 0; i < icons.Length; i++)
        {
            icons[i] = Raylib.ImageCopy(source);
            Raylib.ImageResize(ref icons[i], IconSizes[i], IconSizes[i]);
        }

        fixed (Image* first = icons)
        {
            Raylib.SetWindowIcons(first, icons.Length);
        }

        foreach (var icon in icons)
        {
            Raylib.UnloadImage(icon);
        }

        Raylib.UnloadImage(source);
    }
}
