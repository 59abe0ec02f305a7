using System.Collections;
using System.Numerics;
using KnottyDays.Platform.Audio;
using KnottyDays.Platform.Core;
using KnottyDays.Platform.Inputs;
using KnottyDays.Platform.Physics;
namespace KnottyDays.Game;

/// <summary>
/// A projectile of the protect-the-target game: it flies along its own axes towards the protected object.
/// A tap on it shows its burst and takes it away 0.15 s later (it flies on meanwhile, so a tap at the last
/// moment can still lose). An ordinary one (<see cref="BulletType.ZiDan"/>) that reaches an object tagged
/// "Enemy" sets the flowchart's "IsLose", starts the block "lose" and stops the whole game.
/// </summary>
/// <remarks>
/// A tap counts when the finger lands on the projectile, not when it lifts: the projectile keeps moving,
/// and a release judged where it has flown to since would miss what the player hit. The speed-ups compound
/// without limit, so a fast projectile is held at the first point where it touches the target's box, for
/// the contact step to find it there, instead of jumping over a target thinner than its step.
/// </remarks>
public class Brid_Bullet : Behaviour, IPointerDownHandler, ITriggerEnter2DHandler
{
    private static readonly WaitForSeconds s_burstTime = new(0.15f);

    // How far past the first touch a held projectile is put, so that it overlaps rather than grazes.
    private const float TouchDepth = 0.02f;

    public float Speed = 3f;
    public Vector2 ShootDiretion = new(0f, -1f);
    public AudioClip? EffectAC;
    public SceneObject? effect_Go;
    public BulletType CurrBulletType = BulletType.ZiDan;
    public bool IsCanMove = true;
    public BaoHuGameComponet? BaoHuGameComponet;

    private Collider2D? m_Collider;

    protected override void OnCreate()
    {
        if (effect_Go is null && Transform.ChildCount > 0)
        {
            effect_Go = Transform.GetChild(0).SceneObject;
        }

        m_Collider = GetComponent<Collider2D>();
    }

    /// <summary>
    /// Sends the projectile off from a point: its burst picture from an earlier flight is put away, and it
    /// moves again even if the game had stopped it (a stopped one would otherwise hang at the launch point).
    /// </summary>
    internal void Launch(Vector3 position, BulletType kind)
    {
        Transform.Position = position;
        CurrBulletType = kind;
        IsCanMove = true;
        effect_Go?.SetActive(false);
        // Taking back a slot in flight: off and on again, so its contacts start afresh.
        SceneObject.SetActive(false);
        SceneObject.SetActive(true);
    }

    protected override void OnUpdate()
    {
        if (!IsCanMove)
        {
            return;
        }

        var from = Transform.Position;
        MiniGame.Fly(Transform, ShootDiretion, Speed);
        if (BaoHuGameComponet is not { } game)
        {
            return;
        }

        if (CurrBulletType == BulletType.ZiDan)
        {
            HoldAtFirstTouch(from, game.Targets);
        }

        if (MiniGame.HasLeftPlayArea(Transform.Position, game.Transform.Position))
        {
            IsCanMove = false;
            SceneObject.SetActive(false);
        }
    }

    public void OnPointerDown(PointerEventData eventData) => OnTapped();

    /// <summary>The player's tap on the projectile.</summary>
    protected virtual void OnTapped() => StartCoroutine(Burst());

    private IEnumerator Burst()
    {
        effect_Go?.SetActive(true);
        MiniGame.PlaySound(EffectAC);
        yield return s_burstTime;
        SceneObject.SetActive(false);
        effect_Go?.SetActive(false);
    }

    public virtual void OnTriggerEnter2D(Collider2D other)
    {
        if (!other.CompareTag("Enemy") || CurrBulletType != BulletType.ZiDan)
        {
            return;
        }

        StartCoroutine(Burst());
        var game = BaoHuGameComponet;
        game?.Flowchart?.SetBooleanVariable("IsLose", true);
        MiniGame.StartBlock(game?.Flowchart, "lose");
        game?.StopBulletMove(null);
    }

    /// <summary>
    /// After this frame's step from <paramref name="from"/>: a step that crossed into a target's box ends just
    /// inside it, and one that started inside ends before leaving it, so the next contact step finds the
    /// projectile on the target however fast it flies. Boxes are widened by the projectile's own half size,
    /// which makes the test a segment against a box (slab test), exact for box-shaped targets.
    /// </summary>
    private void HoldAtFirstTouch(Vector3 from, ReadOnlySpan<Collider2D> targets)
    {
        if (m_Collider is not { } own || targets.IsEmpty)
        {
            return;
        }

        var to = Transform.Position;
        var step = new Vector2(to.X - from.X, to.Y - from.Y);
        var length = step.Length();
        if (length <= 0f)
        {
            return;
        }

        var half = new Vector2(own.Bounds.Extents.X, own.Bounds.Extents.Y);
        var start = new Vector2(from.X, from.Y);
        var depth = TouchDepth / length;
        var allowed = 1f;
        foreach (var target in targets)
        {
            if (!target.IsActiveAndEnabled)
            {
                continue;
            }

            var box = target.Bounds;
            var min = new Vector2(box.Min.X, box.Min.Y) - half;
            var max = new Vector2(box.Max.X, box.Max.Y) + half;
            if (Crossing(start, step, min, max) is var (enter, leave))
            {
                var held = enter > 0f ? enter + depth : leave < 1f ? MathF.Max(0f, leave - depth) : 1f;
                allowed = MathF.Min(allowed, held);
            }
        }

        if (allowed < 1f)
        {
            Transform.Position = Vector3.Lerp(from, to, allowed);
        }
    }

    /// <summary>The fractions of the step (0 to 1) at which the segment enters and leaves the box, when it meets it.</summary>
    private static (float Enter, float Leave)? Crossing(Vector2 start, Vector2 step, Vector2 min, Vector2 max)
    {
        var enter = 0f;
        var leave = 1f;
        for (var axis = 0; axis < 2; axis++)
        {
            var s = axis == 0 ? start.X : start.Y;
            var d = axis == 0 ? step.X : step.Y;
            var lo = axis == 0 ? min.X : min.Y;
            var hi = axis == 0 ? max.X : max.Y;
            if (MathF.Abs(d) < 1e-9f)
            {
                if (s < lo || s > hi)
                {
                    return null;
                }

                continue;
            }

            var t1 = (lo - s) / d;
            var t2 = (hi - s) / d;
            enter = MathF.Max(enter, MathF.Min(t1, t2));
            leave = MathF.Min(leave, MathF.Max(t1, t2));
        }

        return enter <= leave ? (enter, leave) : null;
    }
}
