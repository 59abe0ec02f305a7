namespace KnottyDays.Platform.Core;

/// <summary>Waits until the end of the current frame, after rendering and before destroyed objects go away.</summary>
public sealed class WaitForEndOfFrame
{
    /// <summary>A shared instance (the wait holds no state).</summary>
    public static WaitForEndOfFrame Instance { get; } = new();
}
