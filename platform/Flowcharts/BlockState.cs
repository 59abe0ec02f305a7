namespace KnottyDays.Platform.Flowcharts;

/// <summary>Whether a block is running.</summary>
public enum BlockState
{
    Idle,
    Executing,
}
