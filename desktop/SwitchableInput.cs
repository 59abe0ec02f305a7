using System.Numerics;
using KnottyDays.Platform.Inputs;
namespace KnottyDays.Desktop;

/// <summary>The window's input, or an input script's while one plays (the mouse is then ignored, so a replay is not disturbed).</summary>
internal sealed class SwitchableInput(IInput window, HeadlessInput script) : IInput
{
    private IInput _active = script;

    public HeadlessInput Script { get; } = script;

    /// <summary>Hands the pointer and keys back to the window (the script has ended).</summary>
    public void UseWindow() => _active = window;

    public int PointerEventCount => _active.PointerEventCount;

    public Vector2 PointerPosition => _active.PointerPosition;

    public bool IsPointerDown => _active.IsPointerDown;

    public Vector2 ScrollDelta => _active.ScrollDelta;

    public void BeginFrame()
    {
        // The window is read every frame even while a script plays, so its state (and what piled up
        // meanwhile) is current when it takes over.
        window.BeginFrame();
        if (!ReferenceEquals(_active, window))
        {
            _active.BeginFrame();
        }
    }

    public PointerInputEvent GetPointerEvent(int index) => _active.GetPointerEvent(index);

    public bool WasKeyPressed(Key key) => _active.WasKeyPressed(key);

    public bool IsKeyHeld(Key key) => _active.IsKeyHeld(key);
}
