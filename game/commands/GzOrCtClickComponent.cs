using KnottyDays.Platform.Audio;
using KnottyDays.Platform.Core;
using KnottyDays.Platform.Diagnostics;
using KnottyDays.Platform.Flowcharts;
using KnottyDays.Platform.Physics;
using KnottyDays.Platform.Rendering;
using KnottyDays.Platform.Storage;
namespace KnottyDays.Game;

/// <summary>
/// Opens or closes a piece of furniture (cabinet, drawer, curtain, fridge) at each run: plays its sound,
/// shows or hides its pictures, makes the things inside tappable only while it is open and, when
/// <see cref="needArea"/>, gives its tap area the shape of its <see cref="open"/> or <see cref="close"/>
/// child. The level puts it in the block that the furniture's tap starts.
/// <para>
/// The furniture object (<see cref="Target"/>) carries the tap area (a box collider; a double door also
/// a polygon collider) and has as its first two children the carriers of the open-state and the
/// closed-state areas (disabled colliders of the same kinds). Its pictures are its sprite renderers and
/// those of its children: all of them show while open, except for a curtain, whose first picture is
/// the closed curtain and the others the open one.
/// </para>
/// </summary>
[CommandInfo("Sprite", "GzOrCtClick", "常见柜子、衣柜打开关闭事件处理")]
[ButtonColor(221, 184, 169)]
public sealed class GzOrCtClickComponent : Command
{
    [Tooltip("The furniture object the player taps")]
    public Clickable2D? Target;

    [Tooltip("Current state: open")]
    public bool isopen;

    [Tooltip("Change the tap area with the state")]
    public bool needArea = true;

    [Tooltip("Also manage the pictures of inactive children")]
    public bool affectAllChild;

    [Tooltip("Kind: the default sound and the picture rule")]
    public JiaJuType jiaJuType = JiaJuType.Gz;

    [Tooltip("Door shape: which colliders of Target follow the state")]
    public MenBoxCountType boxCountType = MenBoxCountType.ShuangKai;

    [Tooltip("Played at each toggle; loaded by kind from Audios/ when not set")]
    public AudioClip? soundClip;

    [Tooltip("Colliders of the things inside: tappable only while open")]
    public List<Collider2D?> ItemArrys = [];

    [Tooltip("The tap area (taken from Target)")]
    public BoxCollider2D? mBoxCollider2D;

    [Tooltip("The double door's polygon tap area (taken from Target)")]
    public PolygonCollider2D? mPolygonCollider2D;

    [Tooltip("Pictures that follow the state (taken from Target)")]
    public SpriteRenderer[] childSprites = [];

    [Tooltip("Carrier of the open-state area (Target's first child)")]
    public Transform? open;

    [Tooltip("Carrier of the closed-state area (Target's second child)")]
    public Transform? close;

    protected override void OnEnable()
    {
        base.OnEnable();
        if (Target is null)
        {
            return;
        }

        childSprites = Target.GetComponentsInChildren<SpriteRenderer>(includeInactive: affectAllChild);
        if (needArea)
        {
            var t = Target.Transform;
            open = t.ChildCount > 0 ? t.GetChild(0) : null;
            close = t.ChildCount > 1 ? t.GetChild(1) : null;
        }

        mBoxCollider2D = Target.GetComponent<BoxCollider2D>();
        mPolygonCollider2D = boxCountType == MenBoxCountType.ShuangKai ? Target.GetComponent<PolygonCollider2D>() : null;
        if (!isopen)
        {
            SetInside(false);
        }
    }

    /// <summary>The sound of each kind, under "Audios/".</summary>
    public static string SoundOf(JiaJuType kind) => kind switch
    {
        JiaJuType.ChouTi => "Audios/chouti",
        JiaJuType.ChuangLian => "Audios/chuanglian",
        JiaJuType.Delete => "Audios/delete",
        _ => "Audios/KaiGuiZi",
    };

    public override void Execute()
    {
        if (Target is null)
        {
            Log.Error($"GzOrCtClick in '{Name}': no Target; nothing opens.");
            Continue();
            return;
        }

        soundClip ??= Resources.Load<AudioClip>(SoundOf(jiaJuType));
        CommandSound.Play(soundClip);

        var opening = !isopen;
        for (var i = 0; i < childSprites.Length; i++)
        {
            var shown = jiaJuType == JiaJuType.ChuangLian && i == 0 ? !opening : opening;
            var renderer = childSprites[i];
            if (renderer is not null && !renderer.IsDestroyed)
            {
                renderer.Color = renderer.Color.WithAlpha(shown ? 1f : 0f);
            }
        }

        SetInside(opening);
        if (needArea)
        {
            TakeArea(isopen ? close : open);
        }

        isopen = opening;
        Continue();
    }

    private void SetInside(bool enabled)
    {
        foreach (var item in ItemArrys)
        {
            if (item is not null && !item.IsDestroyed)
            {
                item.Enabled = enabled;
            }
        }
    }

    // The source's colliders give the new tap area; a missing carrier is logged and the area stays.
    private void TakeArea(Transform? source)
    {
        var box = source?.GetComponent<BoxCollider2D>();
        if (box is null || mBoxCollider2D is null)
        {
            Log.Error($"GzOrCtClick on '{Target!.Name}': the tap area needs a box collider on '{Target.Name}' and on its {(isopen ? "second (closed)" : "first (open)")} child; the area stays.");
            return;
        }

        mBoxCollider2D.Size = box.Size;
        mBoxCollider2D.Offset = box.Offset;
        if (boxCountType == MenBoxCountType.ShuangKai && source!.GetComponent<PolygonCollider2D>() is { } polygon && mPolygonCollider2D is not null)
        {
            mPolygonCollider2D.Points = polygon.Points;
            mPolygonCollider2D.PathCount = polygon.PathCount;
        }
    }

    public override string GetSummary() => Target is null ? "Error: No target" : Target.Name + " Open:" + (isopen ? "True" : "False");

    /// <summary>What the kind and the door shape need: a target, its colliders, the two carriers, pictures.</summary>
    protected override void Validate(CommandCheck check)
    {
        if (Target is null)
        {
            check.Error("Target: no furniture object (a Clickable2D)");
            return;
        }

        var shuangKai = boxCountType == MenBoxCountType.ShuangKai;
        if (Target.GetComponent<BoxCollider2D>() is null || (shuangKai && Target.GetComponent<PolygonCollider2D>() is null))
        {
            check.Error($"Target '{Target.Name}': a {boxCountType} door needs {(shuangKai ? "a BoxCollider2D and a PolygonCollider2D" : "a BoxCollider2D")}");
        }

        if (needArea)
        {
            var t = Target.Transform;
            for (var i = 0; i < 2; i++)
            {
                var carrier = i < t.ChildCount ? t.GetChild(i) : null;
                var what = i == 0 ? "first child (the open area)" : "second child (the closed area)";
                if (carrier?.GetComponent<BoxCollider2D>() is null || (shuangKai && carrier.GetComponent<PolygonCollider2D>() is null))
                {
                    check.Error($"Target '{Target.Name}': needArea needs a {what} with {(shuangKai ? "a BoxCollider2D and a PolygonCollider2D" : "a BoxCollider2D")}");
                }
            }
        }

        var pictures = Target.GetComponentsInChildren<SpriteRenderer>(includeInactive: affectAllChild).Length;
        var needed = jiaJuType == JiaJuType.ChuangLian ? 2 : 1;
        if (pictures < needed)
        {
            check.Error($"Target '{Target.Name}': a {jiaJuType} needs {(needed == 2 ? "two pictures (the closed curtain first, then the open one)" : "a picture")} among its sprite renderers");
        }
    }
}
