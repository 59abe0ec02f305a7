using System.Collections;
using System.Numerics;
using KnottyDays.Platform.Core;
using KnottyDays.Platform.Physics;
using KnottyDays.Platform.Tweening;
namespace KnottyDays.Game;

/// <summary>
/// The staged projectile of a protect-the-target level. Instead of flying straight it glides to
/// <see cref="TriPos"/> once it is launched. It reacts to three kinds of object on its way: the protected
/// object ("Enemy") plays the losing sequence and then starts "lose"; an object tagged "sw15_xp" puts it out
/// of the player's reach (taps no longer take it); one tagged "sw15_jk2" plays the staged ending, which
/// throws it to the far screen and starts "Sw15_fsHide". Both sequences move the view one screen to the
/// left, cover the scene and blink an object of the level four times before the projectile bursts.
/// </summary>
/// <remarks>
/// A projectile plays one ending only: once it has started the losing sequence or the staged ending, what
/// it touches afterwards (the protected object on its way out, say) starts nothing more, so a level never
/// gets both its loss and its ending. The staged ending's throw replaces the glide (two moves at once would
/// pull it two ways), and the glide is dropped when it is hidden, so a relaunched one glides afresh.
/// </remarks>
public sealed class Gq_Bullet : Brid_Bullet
{
    private static readonly Vector3 s_ThrowPoint = new(-2.94f, 0.184f, 0f);
    private static readonly WaitForSeconds s_TapBurstTime = new(0.15f);
    private static readonly WaitForSeconds s_BlinkStart = new(0.5f);
    private static readonly WaitForSeconds s_BlinkStep = new(0.51f);
    private static readonly WaitForSeconds s_BurstShown = new(0.5f);
    private static readonly WaitForSeconds s_LosingTime = new(3.03f);
    private static readonly WaitForSeconds s_EndingTime = new(4.53f);
    private static readonly float[] s_BlinkAlphas = [0.5f, 1f, 0.5f, 1f];

    public Vector2 TriPos;
    public SceneObject? sw15_xp;
    public bool isCanClick = true;

    private bool m_Ended;

    protected override void OnStart() => sw15_xp = SceneObject.FindWithTag("sw15_xp");

    protected override void OnEnable() => m_Ended = false;

    protected override void OnDisable() => Tweens.Stop(SceneObject);

    /// <summary>The first frame it may move, it sets off on its glide (once per launch).</summary>
    protected override void OnUpdate()
    {
        if (!IsCanMove)
        {
            return;
        }

        IsCanMove = false;
        Tweens.MoveTo(SceneObject, new Vector3(TriPos, 0f), 3f);
    }

    protected override void OnTapped()
    {
        if (isCanClick)
        {
            StartCoroutine(TapBurst());
        }
    }

    private IEnumerator TapBurst()
    {
        var collider = GetComponent<BoxCollider2D>();
        if (collider is not null)
        {
            collider.Enabled = false;
        }

        effect_Go?.SetActive(true);
        MiniGame.PlaySound(EffectAC);
        yield return s_TapBurstTime;
        SceneObject.SetActive(false);
        effect_Go?.SetActive(false);
        if (collider is not null)
        {
            collider.Enabled = true;
        }
    }

    public override void OnTriggerEnter2D(Collider2D other)
    {
        if (other.CompareTag("Enemy") && CurrBulletType == BulletType.ZiDan && !m_Ended)
        {
            m_Ended = true;
            StartCoroutine(Losing());
        }

        if (other.CompareTag("sw15_xp"))
        {
            isCanClick = false;
        }

        if (other.CompareTag("sw15_jk2") && !m_Ended)
        {
            m_Ended = true;
            StartCoroutine(StagedEnding());
        }
    }

    private IEnumerator Losing()
    {
        BaoHuGameComponet?.StopBulletMove(this);
        StartCoroutine(Blink(sw15_xp, null));
        yield return s_LosingTime;
        Finish("lose");
    }

    private IEnumerator StagedEnding()
    {
        BaoHuGameComponet?.StopBulletMove(this);
        Tweens.Stop(SceneObject);
        Tweens.MoveTo(SceneObject, s_ThrowPoint, 2f);
        StartCoroutine(Blink(BaoHuGameComponet?.sw15_fs, new WaitForSeconds(1.5f)));
        yield return s_EndingTime;
        Finish("Sw15_fsHide");
    }

    /// <summary>The end of either sequence: the projectile goes (ending the blink in its last wait) and the block starts.</summary>
    private void Finish(string blockName)
    {
        SceneObject.SetActive(false);
        effect_Go?.SetActive(false);
        MiniGame.StartBlock(BaoHuGameComponet?.Flowchart, blockName);
    }

    /// <summary>Covers the scene, moves the view a screen to the left, then blinks the target and bursts.</summary>
    private IEnumerator Blink(SceneObject? target, WaitForSeconds? lead)
    {
        var facade = MiniGame.Facade;
        facade?.ShowZzScence();
        facade?.BlockStartExecution("LMoveBtn");
        if (lead is not null)
        {
            yield return lead;
        }

        yield return s_BlinkStart;
        foreach (var alpha in s_BlinkAlphas)
        {
            if (target is not null)
            {
                Tweens.ColorTo(target, new TweenArgs { Color = new Color(1f, 1f, 1f, alpha), Time = 0.5f });
            }

            yield return s_BlinkStep;
        }

        effect_Go?.SetActive(true);
        MiniGame.PlaySound(EffectAC);
        yield return s_BurstShown;
    }
}
