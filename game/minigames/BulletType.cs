namespace KnottyDays.Game;

/// <summary>What a mini-game projectile is: only bombs destroy enemies in the plane shooter.</summary>
public enum BulletType
{
    ZiDan = 0,
    ZhaDan = 1,
}
