using System.Numerics;
using KnottyDays.Platform.Core;
namespace KnottyDays.Game;

/// <summary>
/// Crosses diagonally downwards from one side (drawn at each launch). From the left it is turned half
/// round about the vertical, so its picture faces the way it flies; its own-axis direction is then the
/// mirror of the right-hand one, so in the world it too crosses the play area rather than leaving it.
/// </summary>
public sealed class Obstacle_Slant : ObstacleBase
{
    private static readonly Quaternion s_halfTurn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);

    public float shootPointYMax;
    public float shootPointYMin;

    protected internal override void SetKind()
    {
        mObType = ObstaclesType.ObstacleSlant;
        ShootDiretion = new Vector3(-1f, -1f, 0f);
    }

    protected override void InnerSetShootPointAndDiretion()
    {
        var fromRight = GameRandom.Range(0, 2) == 1;
        // Both sides fly (-1, -1) along their own axes: the half turn makes that (1, -1) in the world.
        ShootDiretion = new Vector3(-1f, -1f, 0f);
        Transform.Rotation = fromRight ? Quaternion.Identity : s_halfTurn;
        Transform.Position = new Vector3(fromRight ? shootPointXMax : shootPointXMin, GameRandom.Range(shootPointYMin, shootPointYMax), 0f);
    }
}
