using System.Numerics;
using KnottyDays.Platform.Inputs;
using Raylib_cs;

namespace KnottyDays.Desktop;

/// <summary>
/// The mouse as the game's single pointer and the keyboard, read from the window once a frame. Mouse
/// positions are mapped from window pixels into logical screen pixels through the current layout; a
/// press on a letterbox bar is ignored (the release that ends a press always comes through).
/// </summary>
internal sealed class RaylibInput : IInput
{
    private static readonly (Key Key, KeyboardKey Raylib)[] s_keys = BuildKeyMap();

    private readonly List<PointerInputEvent> _events = new(4);
    private readonly bool[] _pressed = new bool[s_keys.Length];
    private readonly bool[] _held = new bool[s_keys.Length];
    private readonly int[] _slotOfKey;
    private Vector2 _lastWindowPoint = new(float.NaN, float.NaN);
    private bool _rawClickPending;

    public RaylibInput()
    {
        var max = 0;
        foreach (var (key, _) in s_keys)
        {
            max = Math.Max(max, (int)key);
        }

        _slotOfKey = new int[max + 1];
        Array.Fill(_slotOfKey, -1);
        for (var i = 0; i < s_keys.Length; i++)
        {
            _slotOfKey[(int)s_keys[i].Key] = i;
        }
    }

    /// <summary>Raw X button events, to recover clicks shorter than a frame; null without X.</summary>
    public X11RawClicks? RawClicks { get; set; }

    /// <summary>How logical pixels map to the window this frame (set by the window loop).</summary>
    public WindowLayout Layout { get; set; }

    public int PointerEventCount => _events.Count;

    public Vector2 PointerPosition { get; private set; }

    public bool IsPointerDown { get; private set; }

    public Vector2 ScrollDelta { get; private set; }

    public PointerInputEvent GetPointerEvent(int index) => _events[index];

    public void BeginFrame()
    {
        _events.Clear();
        var window = Raylib.GetMousePosition();
        var screen = Layout.WindowToScreen(window);
        if (window != _lastWindowPoint)
        {
            _lastWindowPoint = window;
            _events.Add(new PointerInputEvent(PointerInputKind.Move, screen));
        }

        var (rawPresses, rawReleases) = RawClicks?.Drain() ?? default;
        var pressed = Raylib.IsMouseButtonPressed(MouseButton.Left);
        var down = Raylib.IsMouseButtonDown(MouseButton.Left);
        if (!IsPointerDown && pressed && Layout.Contains(window))
        {
            IsPointerDown = true;
            _events.Add(new PointerInputEvent(PointerInputKind.Down, screen));
        }
        else if (IsPointerDown && !down)
        {
            IsPointerDown = false;
            _events.Add(new PointerInputEvent(PointerInputKind.Up, screen));
        }
        else if (_rawClickPending && !pressed && !down && Raylib.IsWindowFocused() && Layout.Contains(window))
        {
            // Pressed and released between two frames: Raylib saw neither, X saw both. Still a click.
            _events.Add(new PointerInputEvent(PointerInputKind.Down, screen));
            _events.Add(new PointerInputEvent(PointerInputKind.Up, screen));
        }

        // X may tell us before Raylib has read the same events (and the pointer's move to the click):
        // look again next frame, and click then unless Raylib has seen the press by itself.
        _rawClickPending = !IsPointerDown && !pressed && !down && rawPresses > 0 && rawReleases >= rawPresses;

        PointerPosition = screen;
        ScrollDelta = Raylib.GetMouseWheelMoveV();
        for (var i = 0; i < s_keys.Length; i++)
        {
            _pressed[i] = Raylib.IsKeyPressed(s_keys[i].Raylib);
            _held[i] = Raylib.IsKeyDown(s_keys[i].Raylib);
        }

        // A key pressed and released between two frames only shows in the queue of presses.
        for (var queued = Raylib.GetKeyPressed(); queued != 0; queued = Raylib.GetKeyPressed())
        {
            for (var i = 0; i < s_keys.Length; i++)
            {
                if ((int)s_keys[i].Raylib == queued)
                {
                    _pressed[i] = true;
                }
            }
        }
    }

    public bool WasKeyPressed(Key key) => Slot(key) is var s && s >= 0 && _pressed[s];

    public bool IsKeyHeld(Key key) => Slot(key) is var s && s >= 0 && _held[s];

    private int Slot(Key key) => (uint)key < (uint)_slotOfKey.Length ? _slotOfKey[(int)key] : -1;

    private static (Key, KeyboardKey)[] BuildKeyMap()
    {
        var map = new List<(Key, KeyboardKey)>
        {
            (Key.Escape, KeyboardKey.Escape),
            (Key.Enter, KeyboardKey.Enter),
            (Key.Space, KeyboardKey.Space),
            (Key.Backspace, KeyboardKey.Backspace),
            (Key.Tab, KeyboardKey.Tab),
            (Key.Left, KeyboardKey.Left),
            (Key.Right, KeyboardKey.Right),
            (Key.Up, KeyboardKey.Up),
            (Key.Down, KeyboardKey.Down),
        };
        for (var i = 0; i < 26; i++)
        {
            map.Add((Key.A + i, KeyboardKey.A + i));
        }

        for (var i = 0; i < 10; i++)
        {
            map.Add((Key.Digit0 + i, KeyboardKey.Zero + i));
        }

        for (var i = 0; i < 12; i++)
        {
            map.Add((Key.F1 + i, KeyboardKey.F1 + i));
        }

        return [.. map];
    }
}
