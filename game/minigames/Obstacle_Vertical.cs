using KnottyDays.Platform.Core;
namespace KnottyDays.Game;

/// <summary>Falls straight down from a random x at the launch point's height.</summary>
public sealed class Obstacle_Vertical : ObstacleBase
{
    protected internal override void SetKind() => mObType = ObstaclesType.ObstacleVer;

    protected override void InnerSetShootPointAndDiretion() =>
        Transform.Position = new System.Numerics.Vector3(GameRandom.Range(shootPointXMin, shootPointXMax), ShootHeight, 0f);
}
