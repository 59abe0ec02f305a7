/*
 * Gathers pointer, scroll and key calls in queues until BeginFrame turns them into the state that
 * the reading members report for one frame. Nothing queued is visible before that call, and the
 * next call replaces the events, scroll and fresh presses. Held keys and the pointer's position
 * and down state carry over.
 */
using System.Numerics;

namespace KnottyDays.Platform.Inputs;

/// <summary>Input fed by hand: queued pointer and key events are delivered at the next frame.</summary>
public sealed class HeadlessInput : IInput
{
    private readonly List<PointerInputEvent> _queued = [];
    private readonly List<PointerInputEvent> _frame = [];
    private readonly HashSet<Key> _queuedKeys = [];
    private readonly HashSet<Key> _pressed = [];
    private readonly HashSet<Key> _held = [];
    private readonly HashSet<Key> _queuedReleases = [];
    private Vector2 _queuedScroll;

    public Vector2 PointerPosition { get; private set; }

    public bool IsPointerDown { get; private set; }

    public Vector2 ScrollDelta { get; private set; }

    public int PointerEventCount => _frame.Count;

    public PointerInputEvent GetPointerEvent(int index) => _frame[index];

    public void PointerDown(Vector2 position, PointerButton button = PointerButton.Left) => _queued.Add(new(PointerInputKind.Down, position, button));

    public void PointerMove(Vector2 position) => _queued.Add(new(PointerInputKind.Move, position));

    public void PointerUp(Vector2 position, PointerButton button = PointerButton.Left) => _queued.Add(new(PointerInputKind.Up, position, button));

    /// <summary>
    /// Calls between frames add up: (0, 1) twice is reported as one delta of (0, 2).
    /// </summary>
    public void Scroll(Vector2 delta) => _queuedScroll += delta;

    /// <summary>The key goes down at the next frame and stays held until <see cref="ReleaseKey"/>.</summary>
    public void PressKey(Key key) => _queuedKeys.Add(key);

    public void ReleaseKey(Key key) => _queuedReleases.Add(key);

    public void BeginFrame()
    {
        _frame.Clear();
        _frame.AddRange(_queued);
        _queued.Clear();
        // The last event wins, so Down then Up in one frame leaves IsPointerDown false while both
        // events stay readable.
        foreach (var e in _frame)
        {
            PointerPosition = e.Position;
            IsPointerDown = e.Kind switch
            {
                PointerInputKind.Down => true,
                PointerInputKind.Up => false,
                _ => IsPointerDown,
            };
        }

        ScrollDelta = _queuedScroll;
        _queuedScroll = Vector2.Zero;
        _pressed.Clear();
        foreach (var k in _queuedKeys)
        {
            // Add returns false for a key already held, so pressing it again without a release is
            // no new press.
            if (_held.Add(k))
            {
                _pressed.Add(k);
            }
        }

        _queuedKeys.Clear();
        // Releases run after presses, whatever the call order: a key pressed and released before
        // one frame reports pressed but not held.
        foreach (var k in _queuedReleases)
        {
            _held.Remove(k);
        }

        _queuedReleases.Clear();
    }

    public bool WasKeyPressed(Key key) => _pressed.Contains(key);

    public bool IsKeyHeld(Key key) => _held.Contains(key);
}
