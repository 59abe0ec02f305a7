namespace KnottyDays.Game;

/// <summary>The three kinds of obstacle of the avoid game.</summary>
public enum ObstaclesType
{
    ObstacleVer = 0,
    ObstacleHor = 1,
    ObstacleSlant = 2,
}
