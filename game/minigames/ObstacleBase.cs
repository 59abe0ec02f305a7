using System.Numerics;
using KnottyDays.Platform.Core;
using KnottyDays.Platform.Physics;
namespace KnottyDays.Game;

/// <summary>
/// An obstacle of the avoid game. It flies along its own axes; each kind places itself for a launch
/// (<see cref="InnerSetShootPointAndDiretion"/>). Touching the object tagged "Player" starts the block
/// "lose" and takes this obstacle off; one that leaves the play area goes back to the pool at once.
/// </summary>
public class ObstacleBase : Behaviour, ITriggerEnter2DHandler
{
    public float Speed = 1.5f;
    public float shootPointXMax;
    public float shootPointXMin;
    public Vector3 ShootDiretion = new(0f, -1f, 0f);
    public bool IsCanMove = true;
    public ObstaclesType mObType;
    public AvoidObstaclesComponet? AvoidObstaclesComponet;

    /// <summary>The launch point's height, where every kind measures from.</summary>
    protected float ShootHeight => AvoidObstaclesComponet?.ShootPoint?.Position.Y ?? Transform.Position.Y;

    public void SetShootPointAndDiretion() => InnerSetShootPointAndDiretion();

    /// <summary>Each kind names itself (and sets its own direction) when the pool is built, before the first frame.</summary>
    protected internal virtual void SetKind()
    {
    }

    protected virtual void InnerSetShootPointAndDiretion()
    {
    }

    protected override void OnUpdate()
    {
        if (!IsCanMove)
        {
            return;
        }

        MiniGame.Fly(Transform, ShootDiretion, Speed);
        if (AvoidObstaclesComponet is not null && MiniGame.HasLeftPlayArea(Transform.Position, AvoidObstaclesComponet.Transform.Position))
        {
            SceneObject.SetActive(false);
        }
    }

    public void OnTriggerEnter2D(Collider2D other)
    {
        if (other.CompareTag("Player"))
        {
            MiniGame.StartBlock(AvoidObstaclesComponet?.Flowchart, "lose");
            SceneObject.SetActive(false);
        }
    }
}
