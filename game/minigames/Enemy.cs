using System.Collections;
using System.Numerics;
using KnottyDays.Platform.Audio;
using KnottyDays.Platform.Core;
using KnottyDays.Platform.Physics;
namespace KnottyDays.Game;

/// <summary>
/// A falling enemy of the plane shooter, placed in the level. Reaching the craft destroys the craft and,
/// after its explosion, starts the level's block "lose". One that falls past the whole play area without
/// touching the craft starts again from where it was placed, so the kills the game asks for stay possible.
/// </summary>
public sealed class Enemy : Behaviour, ITriggerEnter2DHandler
{
    public float speed = 2f;
    public DaFeiJiComponent? DaFeiJiComponent;
    public AudioClip? EffectAC;
    public SceneObject? ZhaDan_Effect;
    public bool canMove = true;

    private Vector3 m_StartPosition;

    protected override void OnStart() => m_StartPosition = Transform.Position;

    protected override void OnUpdate()
    {
        if (!canMove)
        {
            return;
        }

        MiniGame.Fly(Transform, -Vector2.UnitY, speed);
        if (DaFeiJiComponent is not null && Transform.Position.Y < DaFeiJiComponent.Transform.Position.Y - MiniGame.PlayAreaHalfHeight)
        {
            Transform.Position = m_StartPosition;
        }
    }

    public void OnTriggerEnter2D(Collider2D other)
    {
        if (other.CompareTag("Player"))
        {
            StartCoroutine(HitCraft(other.SceneObject));
        }
    }

    private IEnumerator HitCraft(SceneObject craft)
    {
        canMove = false;
        craft.SetActive(false);
        SceneObject? explosion = null;
        if (ZhaDan_Effect is not null && DaFeiJiComponent is not null)
        {
            explosion = Instantiate(ZhaDan_Effect, craft.Transform.Position, Quaternion.Identity, DaFeiJiComponent.Transform);
            explosion.SetActive(true);
        }

        MiniGame.PlaySound(EffectAC);
        yield return MiniGame.ExplosionTime;
        // The copy is made for this one hit, so it goes rather than lingering hidden.
        if (explosion is not null)
        {
            Destroy(explosion);
        }

        MiniGame.StartBlock(DaFeiJiComponent?.Flowchart, "lose");
    }
}
