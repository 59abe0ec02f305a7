namespace KnottyDays.Platform;

/// <summary>Whether a block is running.</summary>
public enum BlockState
{
    Idle,
    Executing,
}
