using System.Numerics;
using KnottyDays.Platform.Core;
namespace KnottyDays.Game;

/// <summary>Crosses from one side to the other (the side drawn at each launch), sinking as it goes.</summary>
public sealed class Obstacle_Horizontal : ObstacleBase
{
    public float shootPointYMax;
    public float shootPointYMin;

    protected internal override void SetKind() => mObType = ObstaclesType.ObstacleHor;

    protected override void InnerSetShootPointAndDiretion()
    {
        var fromRight = GameRandom.Range(0, 2) == 1;
        ShootDiretion = new Vector3(fromRight ? -1f : 1f, -0.4f, 0f);
        Transform.Rotation = Quaternion.Identity;
        Transform.Position = new Vector3(fromRight ? shootPointXMax : shootPointXMin, GameRandom.Range(shootPointYMin, shootPointYMax), 0f);
    }
}
