using KnottyDays.Platform.Core;

namespace KnottyDays.Platform.Flowcharts;

/// <summary>
/// The cursor shape the game asks for (for example a pointing hand over a clickable object). The
/// desktop reads <see cref="Shape"/> every frame and sets the system cursor; headless it is only state.
/// </summary>
public static class PointerCursor
{
    private sealed class State
    {
        public CursorShape Shape;
    }

    public static CursorShape Shape
    {
        get => Engine.HasCurrent ? Engine.Current.GetOrAddService(static _ => new State()).Shape : CursorShape.Default;
        set => Engine.Current.GetOrAddService(static _ => new State()).Shape = value;
    }
}
