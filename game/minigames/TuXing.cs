using System.Numerics;
using KnottyDays.Platform.Core;
using KnottyDays.Platform.Rendering;
using KnottyDays.Platform.Tweening;
namespace KnottyDays.Game;

/// <summary>
/// One symbol of a slot-machine reel. A spin drops it out of its window, loops it from above to below for
/// the machine's wait time, then steps its kind (One → Three → Two → One) and brings it back to rest; the
/// covers over scene and interface are up while it spins, so no other tap lands meanwhile.
/// </summary>
public sealed class TuXing : Behaviour
{
    public TxType CurrTxType;
    public float speed;
    public float waitTime;
    public Vector2 OriPositon;
    public SpriteRenderer? spriteRenderer;
    public LaoHuJiComponent? laoHuJiComponent;

    protected override void OnStart()
    {
        OriPositon = new Vector2(Transform.LocalPosition.X, Transform.LocalPosition.Y);
        if (laoHuJiComponent is not null)
        {
            waitTime = laoHuJiComponent.WaitTime;
            speed = laoHuJiComponent.Speed;
        }

        spriteRenderer = GetComponent<SpriteRenderer>();
    }

    public void MoveTx()
    {
        MiniGame.Facade?.ShowZzScence();
        Tweens.MoveTo(SceneObject, new TweenArgs { Y = -1f, Speed = speed, IsLocal = true, OnComplete = nameof(OnFirstMoveComplete), OnCompleteTarget = SceneObject });
    }

    public void OnFirstMoveComplete()
    {
        Transform.LocalPosition = new Vector3(0f, 2f, 0f);
        Tweens.MoveTo(SceneObject, new TweenArgs { Y = -1f, Speed = speed, IsLocal = true, LoopType = LoopType.loop });
        Invoke(nameof(StopTurnAni), waitTime);
    }

    public void StopTurnAni()
    {
        Tweens.Stop(SceneObject);
        var machine = laoHuJiComponent;
        if (machine is null)
        {
            return;
        }

        if (machine.IsTouBi)
        {
            Show(machine.SpriteOf(1));
            machine.TouBiCompleteMoveAni();
            return;
        }

        CurrTxType = Next(CurrTxType);
        Show(machine.SpriteOf((int)CurrTxType - 1));
        Tweens.MoveTo(SceneObject, new TweenArgs { Y = OriPositon.Y, Speed = speed / 5f, IsLocal = true, OnComplete = nameof(LaoHuJiComponent.OnCompleteRowMove), OnCompleteTarget = machine.SceneObject });
    }

    /// <summary>The kind a stop steps to.</summary>
    public static TxType Next(TxType kind) => kind switch
    {
        TxType.One => TxType.Three,
        TxType.Two => TxType.One,
        TxType.Three => TxType.Two,
        TxType.All => TxType.Three,
        _ => kind,
    };

    private void Show(Sprite? sprite)
    {
        if (spriteRenderer is not null)
        {
            spriteRenderer.Sprite = sprite;
        }
    }
}
