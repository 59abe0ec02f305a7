using System.Numerics;
using KnottyDays.Platform.Core;
using KnottyDays.Platform.Diagnostics;
using KnottyDays.Platform.Flowcharts;
namespace KnottyDays.Game;

/// <summary>
/// The avoid game's launcher: once started it launches one obstacle every <see cref="CD"/> seconds from a
/// pool of fifteen, each a copy of one of the templates drawn at set-up with the game's random source
/// (so the pool's mix is fixed for the life of the scene). Every <see cref="SpeedCD"/> seconds the
/// obstacle being launched becomes <see cref="SpeedRate"/> faster for good. An obstacle that touches
/// the player's object starts the level's block "lose"; how the game is won is up to the level's blocks,
/// which then stop the launcher.
/// </summary>
public sealed class AvoidObstaclesComponet : Behaviour
{
    private const int PoolSize = 15;

    public Flowchart? Flowchart;
    public ObstacleBase[] ObstacleArry_PreGo = [];
    public ObstacleBase[] mObstaclesArry = [];
    public Transform? ShootPoint;
    public float CD = 1f;
    public float mCurrShootCD;
    public float mCurrSpeedRateCD;
    public float SpeedRate = 0.15f;
    public float SpeedCD = 5f;
    public int mCurrObIndex;
    public bool isCanShoot;

    protected override void OnStart()
    {
        mCurrSpeedRateCD = SpeedCD;
        // A template left empty in the scene (a broken reference) would otherwise stop the set-up half way.
        if (ObstacleArry_PreGo.Length == 0 || Array.Exists(ObstacleArry_PreGo, static t => t is null) || ShootPoint is null)
        {
            Log.Error($"AvoidObstaclesComponet '{Name}': needs obstacle templates and a launch point.");
            return;
        }

        mObstaclesArry = new ObstacleBase[PoolSize];
        for (var i = 0; i < PoolSize; i++)
        {
            var template = ObstacleArry_PreGo[GameRandom.Range(0, ObstacleArry_PreGo.Length)];
            var copy = Instantiate(template.SceneObject, ShootPoint.Position, Quaternion.Identity, Transform);
            copy.SetActive(false);
            var obstacle = copy.GetComponent<ObstacleBase>()!;
            obstacle.AvoidObstaclesComponet = this;
            obstacle.SetKind();
            mObstaclesArry[i] = obstacle;
        }
    }

    protected override void OnUpdate()
    {
        mCurrShootCD -= MiniGame.DeltaTime;
        mCurrSpeedRateCD -= MiniGame.DeltaTime;
        if (isCanShoot)
        {
            Shoot();
        }
    }

    public void StartGame() => isCanShoot = true;

    /// <summary>Launching stops; obstacles already launched fly on.</summary>
    public void StopBulletMove(ObstacleBase? obstacle) => isCanShoot = false;

    /// <inheritdoc cref="StopBulletMove(ObstacleBase?)"/>
    /// <remarks>The form a level's blocks reach by name (a call by name carries at most a text).</remarks>
    public void StopBulletMove() => isCanShoot = false;

    /// <summary>The game is over: no more launches (a level that ends the game this way is never left launching).</summary>
    public void GameOver() => isCanShoot = false;

    public void Shoot()
    {
        if (mCurrShootCD > 0f || mObstaclesArry.Length == 0)
        {
            return;
        }

        var obstacle = mObstaclesArry[mCurrObIndex];
        obstacle.SetShootPointAndDiretion();
        ChangeShootSpeed(obstacle);
        // A slot still in flight is taken back: off and on again, so its contacts start afresh.
        obstacle.SceneObject.SetActive(false);
        obstacle.SceneObject.SetActive(true);
        mCurrObIndex = (mCurrObIndex + 1) % PoolSize;
        mCurrShootCD = CD;
    }

    /// <summary>When a speed-up is due, the obstacle being launched takes it, and keeps it for all its later launches.</summary>
    public void ChangeShootSpeed(ObstacleBase obstacle)
    {
        ArgumentNullException.ThrowIfNull(obstacle);
        if (mCurrSpeedRateCD <= 0f)
        {
            obstacle.Speed *= 1f + SpeedRate;
            mCurrSpeedRateCD = SpeedCD;
        }
    }
}
