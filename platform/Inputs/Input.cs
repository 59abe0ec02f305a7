using System.Numerics;
using KnottyDays.Platform.Core;

namespace KnottyDays.Platform.Inputs;

/// <summary>Input of the running engine for game code: keys, the back key, the pointer.</summary>
public static class Input
{
    private static IInput Device => Engine.Current.InputDevice;

    /// <summary>True in the frame the key went down.</summary>
    public static bool GetKeyDown(Key key) => Device.WasKeyPressed(key);

    public static bool GetKey(Key key) => Device.IsKeyHeld(key);

    /// <summary>The phone's back key: Escape on the desktop.</summary>
    public static bool BackKeyPressed => Device.WasKeyPressed(Key.Escape);

    /// <summary>Pointer position in logical screen pixels (origin bottom left).</summary>
    public static Vector2 PointerPosition => Device.PointerPosition;

    public static bool IsPointerDown => Device.IsPointerDown;

    /// <summary>True in the frame a pointer press began (a phone's first touch beginning).</summary>
    public static bool PointerPressedThisFrame
    {
        get
        {
            var device = Device;
            for (var i = 0; i < device.PointerEventCount; i++)
            {
                if (device.GetPointerEvent(i).Kind == PointerInputKind.Down)
                {
                    return true;
                }
            }

            return false;
        }
    }

    /// <summary>Kept for content that switches multi-touch off; the desktop has one pointer either way.</summary>
    public static bool MultiTouchEnabled
    {
        get => Engine.Current.EventSystem.MultiTouchEnabled;
        set => Engine.Current.EventSystem.MultiTouchEnabled = value;
    }
}
