namespace KnottyDays.Platform.Inputs;

/// <summary>What happened to the pointer.</summary>
public enum PointerInputKind
{
    Down,
    Move,
    Up,
}
