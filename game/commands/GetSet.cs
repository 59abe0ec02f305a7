namespace KnottyDays.Game;

/// <summary>Direction of <see cref="ScreenProperty"/>: read a property into a variable, or (refused) write it.</summary>
public enum GetSet
{
    Get = 0,
    Set = 1,
}
