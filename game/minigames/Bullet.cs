using System.Collections;
using System.Numerics;
using KnottyDays.Platform.Audio;
using KnottyDays.Platform.Core;
using KnottyDays.Platform.Physics;
namespace KnottyDays.Game;

/// <summary>
/// A projectile of the plane shooter's pool. It flies along its own axes; an ordinary shot that meets an
/// enemy vanishes back to the muzzle, a bomb destroys the enemy, shows its explosion for 0.2 s and keeps
/// flying meanwhile (so it can take a second enemy). One that leaves the play area goes back to the pool.
/// </summary>
public sealed class Bullet : Behaviour, ITriggerEnter2DHandler
{
    public float Speed = 3.5f;
    public Vector2 ShootDiretion = new(0f, -1f);
    public AudioClip? EffectAC;
    public SceneObject? effect_Go;
    public BulletType CurrBulletType = BulletType.ZiDan;
    public DaFeiJiComponent? DaFeiJiComponent;

    protected override void OnUpdate()
    {
        MiniGame.Fly(Transform, ShootDiretion, Speed);
        if (DaFeiJiComponent is not null && MiniGame.HasLeftPlayArea(Transform.Position, DaFeiJiComponent.Transform.Position))
        {
            SceneObject.SetActive(false);
        }
    }

    public void OnTriggerEnter2D(Collider2D other)
    {
        if (!other.CompareTag("Enemy"))
        {
            return;
        }

        if (CurrBulletType == BulletType.ZiDan)
        {
            SceneObject.SetActive(false);
            if (DaFeiJiComponent?.shootPoint is { } muzzle)
            {
                Transform.Position = muzzle.Position;
            }

            return;
        }

        StartCoroutine(BombHit(other.SceneObject));
        DaFeiJiComponent?.OnEnemyBombed();
    }

    private IEnumerator BombHit(SceneObject enemy)
    {
        enemy.SetActive(false);
        if (effect_Go is not null)
        {
            effect_Go.Transform.Position = enemy.Transform.Position;
            effect_Go.SetActive(true);
        }

        MiniGame.PlaySound(EffectAC);
        yield return MiniGame.ExplosionTime;
        SceneObject.SetActive(false);
        effect_Go?.SetActive(false);
    }
}
