namespace KnottyDays.Game;

/// <summary>Whether a tween command's duration is a time in seconds or a speed.</summary>
public enum DurationEnum
{
    TIME = 0,
    SPEED = 1,
}
