using System.Collections;
using System.Numerics;
using KnottyDays.Platform.Audio;
using KnottyDays.Platform.Core;
using KnottyDays.Platform.Diagnostics;
using KnottyDays.Platform.Flowcharts;
using KnottyDays.Platform.Rendering;
namespace KnottyDays.Game;

/// <summary>
/// The plane shooter: the player steers a craft left and right and fires ordinary shots or bombs from a
/// pool of ten projectiles. Enemies (<see cref="Enemy"/>) fall from above; shots only bounce off them,
/// bombs destroy them, and bombing <see cref="EnemyCount"/> of them starts the level's block "win". An
/// enemy that reaches the craft starts "lose". The game is live as soon as its objects are: there is no
/// start or stop, and nothing is reset after a result (the level's blocks decide what follows).
/// </summary>
public sealed class DaFeiJiComponent : Behaviour
{
    private const int PoolSize = 10;

    public Flowchart? Flowchart;
    public SceneObject? ZiDan_Go;
    public Sprite? ZidanSprite;
    public Sprite? ZhaDanSprite;
    public Transform? Player;
    public AudioClip? BulletAC;
    public float Speed;
    public SceneObject[] ziDanArry = [];
    public Transform? shootPoint;
    public float CD = 0.2f;
    public int EnemyCount = 3;
    public float shootCD;
    public float maxMovePoint = 2.455f;
    public BulletType currBulletType = BulletType.ZiDan;
    public int currZiDanIndex;

    protected override void OnStart()
    {
        if (Player is null || Player.ChildCount == 0 || ZiDan_Go is null)
        {
            Log.Error($"DaFeiJiComponent '{Name}': needs a craft with a muzzle child and a projectile template.");
            return;
        }

        shootPoint = Player.GetChild(0);
        ziDanArry = new SceneObject[PoolSize];
        for (var i = 0; i < PoolSize; i++)
        {
            var copy = Instantiate(ZiDan_Go, shootPoint.Position, Quaternion.Identity, Transform);
            copy.SetActive(false);
            if (copy.GetComponent<Bullet>() is { } bullet)
            {
                bullet.DaFeiJiComponent = this;
            }

            ziDanArry[i] = copy;
        }

        KeepWinReachable();
        StartCoroutine(FitBoundToCanvas());
    }

    /// <summary>
    /// A kill count above the number of enemies placed for this game could never be reached, and the day
    /// could then be neither won nor lost; it is brought down to what the level holds.
    /// </summary>
    private void KeepWinReachable()
    {
        var enemies = 0;
        foreach (var enemy in Transform.Root.SceneObject.GetComponentsInChildren<Enemy>(includeInactive: true))
        {
            if (ReferenceEquals(enemy.DaFeiJiComponent, this))
            {
                enemies++;
            }
        }

        if (enemies > 0 && EnemyCount > enemies)
        {
            Log.Warning($"DaFeiJiComponent '{Name}': {EnemyCount} kills asked but only {enemies} enemies placed; {enemies} win.");
            EnemyCount = enemies;
        }
    }

    /// <summary>The canvas has its final width once the first frame has been laid out.</summary>
    private IEnumerator FitBoundToCanvas()
    {
        yield return WaitForEndOfFrame.Instance;
        if (SceneSingleton<ScreenMgr>.Current is { } screen && screen.CanvasWidth > 0f)
        {
            maxMovePoint = (screen.CanvasWidth - 149f) * 0.5f / 100f;
        }
    }

    protected override void OnUpdate() => shootCD -= MiniGame.DeltaTime;

    /// <summary>One frame's worth to the left, unless the craft is already past the left bound (tested before the step).</summary>
    public void CtrlLeftMove()
    {
        if (Player is not null && Player.Position.X >= -maxMovePoint)
        {
            MiniGame.Fly(Player, -Vector2.UnitX, Speed);
        }
    }

    /// <summary>One frame's worth to the right, unless the craft is already past the right bound.</summary>
    public void CtrlRightMove()
    {
        if (Player is not null && Player.Position.X <= maxMovePoint)
        {
            MiniGame.Fly(Player, Vector2.UnitX, Speed);
        }
    }

    public void OnZiDan_BtClick()
    {
        currBulletType = BulletType.ZiDan;
        Shoot();
    }

    public void OnZhaDan_BtClick()
    {
        currBulletType = BulletType.ZhaDan;
        Shoot();
    }

    /// <summary>Fires the next pooled projectile from the muzzle; a slot still in flight is taken back.</summary>
    public void Shoot()
    {
        if (shootCD > 0f || ziDanArry.Length == 0 || shootPoint is null)
        {
            return;
        }

        var projectile = ziDanArry[currZiDanIndex];
        projectile.Transform.Position = shootPoint.Position;
        MiniGame.ShowKind(projectile, ZidanSprite, ZhaDanSprite, currBulletType);
        if (projectile.GetComponent<Bullet>() is { } bullet)
        {
            bullet.CurrBulletType = currBulletType;
        }

        MiniGame.PlaySound(BulletAC);
        // Taking back a slot in flight: off and on again, so its contacts start afresh.
        projectile.SetActive(false);
        projectile.SetActive(true);
        currZiDanIndex = (currZiDanIndex + 1) % PoolSize;
        shootCD = CD;
    }

    /// <summary>A bomb destroyed an enemy: the last one asked for wins (again at every further hit).</summary>
    internal void OnEnemyBombed()
    {
        EnemyCount--;
        if (EnemyCount <= 0)
        {
            MiniGame.StartBlock(Flowchart, "win");
        }
    }
}
