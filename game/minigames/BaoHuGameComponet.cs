using System.Numerics;
using KnottyDays.Platform.Audio;
using KnottyDays.Platform.Core;
using KnottyDays.Platform.Diagnostics;
using KnottyDays.Platform.Flowcharts;
using KnottyDays.Platform.Physics;
using KnottyDays.Platform.Rendering;
namespace KnottyDays.Game;

/// <summary>
/// The launcher of the protect-the-target game: once a level block calls <see cref="StartGame"/> it sends a
/// projectile (<see cref="Brid_Bullet"/>) from its pool of fifteen every <see cref="CD"/> seconds, and every
/// <see cref="SpeedCD"/> seconds makes all of them faster by <see cref="SpeedRate"/>. The player taps them
/// away; one that reaches the protected object (tagged "Enemy") starts the level's block "lose". There is
/// no win here: the level decides how long the player must hold out and then calls <see cref="GameOver"/>.
/// </summary>
public sealed class BaoHuGameComponet : Behaviour
{
    private const int PoolSize = 15;

    public Flowchart? Flowchart;
    public Brid_Bullet? ZiDan_Go;
    public AudioClip? BulletAC;
    public Sprite? ZidanSprite;
    public Sprite? ZhaDanSprite;
    public Brid_Bullet[] ziDanArry = [];
    public SceneObject? sw15_fs;
    public float shootPointXMax;
    public float shootPointXMin;
    public bool IsRandomPoint;
    public Transform? ShootPoint;
    public float CD = 0.4f;
    public float shootCD;
    public float SpeedRateCD = 2f;
    public float SpeedRate = 0.2f;
    public float SpeedCD = 2f;
    public BulletType currBulletType = BulletType.ZiDan;
    public int currZiDanIndex;
    public bool IsCanShoot;

    private Collider2D[] m_Targets = [];

    /// <summary>The colliders of the protected objects of this level (tagged "Enemy"), found before the first frame.</summary>
    internal ReadOnlySpan<Collider2D> Targets => m_Targets;

    protected override void OnStart()
    {
        if (ZiDan_Go is null || ShootPoint is null)
        {
            Log.Error($"BaoHuGameComponet '{Name}': needs a projectile template and a launch point.");
            return;
        }

        ziDanArry = new Brid_Bullet[PoolSize];
        for (var i = 0; i < PoolSize; i++)
        {
            var copy = Instantiate(ZiDan_Go, ShootPoint.Position, Quaternion.Identity, Transform);
            copy.SceneObject.SetActive(false);
            copy.BaoHuGameComponet = this;
            ziDanArry[i] = copy;
        }

        var targets = new List<Collider2D>();
        foreach (var collider in Transform.Root.SceneObject.GetComponentsInChildren<Collider2D>(includeInactive: true))
        {
            if (collider.SceneObject.CompareTag("Enemy"))
            {
                targets.Add(collider);
            }
        }

        m_Targets = [.. targets];
    }

    protected override void OnUpdate()
    {
        shootCD -= MiniGame.DeltaTime;
        SpeedRateCD -= MiniGame.DeltaTime;
        if (IsCanShoot)
        {
            Shoot();
            ChangeButtetShootSpeed();
        }
    }

    /// <summary>Launching on (it stays on until <see cref="GameOver"/> or a projectile reaches the target).</summary>
    public void StartGame() => IsCanShoot = true;

    /// <summary>Launching off; every projectile stops and is hidden.</summary>
    public void GameOver() => StopBulletMove(null);

    /// <summary>Launching off; every pooled projectile but <paramref name="keep"/> stops and is hidden.</summary>
    public void StopBulletMove(Brid_Bullet? keep)
    {
        IsCanShoot = false;
        foreach (var projectile in ziDanArry)
        {
            if (!ReferenceEquals(projectile, keep) && projectile)
            {
                projectile.IsCanMove = false;
                projectile.SceneObject.SetActive(false);
            }
        }
    }

    /// <summary>Launches the next pooled projectile when the cool-down has run out; a slot still in flight is taken back.</summary>
    public void Shoot()
    {
        if (shootCD > 0f || ziDanArry.Length == 0 || ShootPoint is null)
        {
            return;
        }

        var launch = ShootPoint.Position;
        if (IsRandomPoint)
        {
            launch = new Vector3(GameRandom.Range(shootPointXMin, shootPointXMax), launch.Y, 0f);
        }

        var projectile = ziDanArry[currZiDanIndex];
        MiniGame.ShowKind(projectile.SceneObject, ZidanSprite, ZhaDanSprite, currBulletType);
        projectile.Launch(launch, currBulletType);
        MiniGame.PlaySound(BulletAC);
        currZiDanIndex = (currZiDanIndex + 1) % PoolSize;
        shootCD = CD;
    }

    /// <summary>When the speed-up timer has run out, every pooled projectile (flying or not) gets faster.</summary>
    public void ChangeButtetShootSpeed()
    {
        if (SpeedRateCD > 0f)
        {
            return;
        }

        foreach (var projectile in ziDanArry)
        {
            projectile.Speed *= 1f + SpeedRate;
        }

        SpeedRateCD = SpeedCD;
    }
}
