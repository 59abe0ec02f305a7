using KnottyDays.Platform.Animation;
using KnottyDays.Platform.Core;
using KnottyDays.Platform.Diagnostics;
using KnottyDays.Platform.Flowcharts;
using KnottyDays.Platform.Rendering;
using KnottyDays.Platform.Tweening;
namespace KnottyDays.Game;

/// <summary>
/// A three-reel slot machine. Tapping a reel spins its three symbols (<see cref="TuXing"/>) for
/// <see cref="WaitTime"/> seconds; when they stop, each steps to the next kind of the cycle, so the player
/// sets a reel by the number of taps. The front symbols (the first of each reel) all showing
/// <see cref="TxType.Three"/> start the block "ys-showAni", all showing <see cref="TxType.Two"/> start
/// "lose-zhadan-Ani"; the first result is final. A coin in the slot pulls the lever, spins every reel and
/// always ends in "lose-zhadan-Ani".
/// </summary>
public sealed class LaoHuJiComponent : Behaviour
{
    private const int SymbolsPerRow = 3;

    public List<TuXing> TuXings = [];
    public Flowchart? Flowchart;
    public float WaitTime = 3f;
    public float Speed = 10f;
    public Sprite?[] TxSprite = [];
    public SceneObject? BaShou;
    public List<TuXing> row1List = [];
    public List<TuXing> row2List = [];
    public List<TuXing> row3List = [];
    public bool IsCompleteRowMove;

    /// <summary>A coin was inserted (the lever was pulled); stays true once set.</summary>
    public bool IsTouBi { get; set; }

    protected override void OnCreate()
    {
        TuXings = [.. GetComponentsInChildren<TuXing>(includeInactive: true)];
        if (TuXings.Count < SymbolsPerRow * 3)
        {
            Log.Error($"LaoHuJiComponent '{Name}': a machine needs nine symbols, it has {TuXings.Count}.");
            return;
        }

        foreach (var symbol in TuXings)
        {
            symbol.laoHuJiComponent = this;
        }

        row1List = TuXings.GetRange(0, SymbolsPerRow);
        row2List = TuXings.GetRange(SymbolsPerRow, SymbolsPerRow);
        row3List = TuXings.GetRange(SymbolsPerRow * 2, SymbolsPerRow);
    }

    public void OnClickRow1() => Spin(row1List);

    public void OnClickRow2() => Spin(row2List);

    public void OnClickRow3() => Spin(row3List);

    private static void Spin(List<TuXing> row)
    {
        foreach (var symbol in row)
        {
            symbol.MoveTx();
        }
    }

    /// <summary>The coin: the lever is pulled and every reel spins, towards the losing block whatever they show.</summary>
    public void OnTrrigerTouBi()
    {
        IsTouBi = true;
        BaShou?.GetComponent<Animator>()?.SetBool("IsYao", true);
        OnClickRow1();
        OnClickRow2();
        OnClickRow3();
    }

    /// <summary>A symbol is back at rest after a tap (three times a reel): the covers go and the fronts are judged.</summary>
    public void OnCompleteRowMove()
    {
        MiniGame.Facade?.HideZzScence();
        if (IsCompleteRowMove || row1List.Count == 0)
        {
            return;
        }

        var front1 = row1List[0].CurrTxType;
        if (front1 != row2List[0].CurrTxType || front1 != row3List[0].CurrTxType)
        {
            return;
        }

        if (front1 == TxType.Three)
        {
            IsCompleteRowMove = true;
            MiniGame.StartBlock(Flowchart, "ys-showAni");
        }
        else if (front1 == TxType.Two)
        {
            IsCompleteRowMove = true;
            MiniGame.StartBlock(Flowchart, "lose-zhadan-Ani");
        }
    }

    /// <summary>After the coin, each stopping symbol brings the fronts of all reels to rest in their windows.</summary>
    public void TouBiCompleteMoveAni()
    {
        foreach (var row in (ReadOnlySpan<List<TuXing>>)[row1List, row2List, row3List])
        {
            if (row.Count > 0)
            {
                Tweens.MoveTo(row[0].SceneObject, new TweenArgs { Y = 0f, Speed = Speed / 5f, IsLocal = true, OnComplete = nameof(OnTouBiCompleteMove), OnCompleteTarget = SceneObject });
            }
        }
    }

    public void OnTouBiCompleteMove()
    {
        if (!IsCompleteRowMove)
        {
            IsCompleteRowMove = true;
            MiniGame.StartBlock(Flowchart, "lose-zhadan-Ani");
        }
    }

    /// <summary>The picture of a kind (One, Two, Three at 0, 1, 2), if the machine has it.</summary>
    internal Sprite? SpriteOf(int index) => index >= 0 && index < TxSprite.Length ? TxSprite[index] : null;
}
