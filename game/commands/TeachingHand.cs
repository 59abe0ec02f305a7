using System.Numerics;
using KnottyDays.Platform.Core;
using KnottyDays.Platform.Flowcharts;
using KnottyDays.Platform.Inputs;
using KnottyDays.Platform.Physics;
using KnottyDays.Platform.Rendering;
using KnottyDays.Platform.UI;
namespace KnottyDays.Game;

/// <summary>
/// Teaches a day's gestures without words. When the player has not touched the screen for
/// <see cref="IdleSeconds"/>, a hand shows the next thing to do (<see cref="Steps"/>, in order): it taps
/// it, with a ring pulsing under the finger, or drags the ghost of an item from its slot to its target.
/// Any touch hides it and starts the wait again, so it never gets in the way of a player who knows
/// what to do. A step is over once the flowchart's Boolean variable it names is true; the first step
/// that is not over and can be shown now (its target active and on screen, the player holding what
/// it asks) is the one shown, so a step whose thing is not there yet waits for it. When every step is
/// over, the coach is done for the day. It shows only while the day is in play (the top bar on top of
/// the panels, nothing blocking the room), and draws through the game scene's <see cref="TeachHandView"/>.
/// </summary>
public sealed class TeachingHand : Behaviour
{
    // Looking an interface object up by name walks the scene, so a missing one is looked for again only this often.
    private const float LookupInterval = 0.25f;

    [Tooltip("Seconds without a touch before the hand shows")]
    public float IdleSeconds = 4f;

    [Tooltip("The flowchart whose Boolean variables end the steps (default: the one on this object or above it)")]
    public Flowchart? Flowchart;

    public List<TeachingStep> Steps = [];

    [NonSerialized]
    private TeachHandView? view;

    [NonSerialized]
    private SceneObject?[] found = [];

    [NonSerialized]
    private float idle;

    [NonSerialized]
    private float shownFor;

    [NonSerialized]
    private int shownStep = -1;

    [NonSerialized]
    private float nextLookup;

    /// <summary>True once every step is over: the coach shows nothing more this day.</summary>
    public bool Done { get; private set; }

    /// <summary>The step the hand is showing, or -1.</summary>
    public int ShownStep => view is { Showing: true } ? shownStep : -1;

    protected override void OnStart()
    {
        Flowchart ??= GetComponent<Flowchart>() ?? GetComponentInParent<Flowchart>();
        found = new SceneObject?[Steps.Count * 2];
    }

    protected override void OnUpdate()
    {
        if (Input.PointerPressedThisFrame || Input.IsPointerDown)
        {
            idle = 0f;
            HideHand();
            return;
        }

        if (AllOver())
        {
            Done = true;
            HideHand();
            Enabled = false;
            return;
        }

        idle += GameTime.DeltaTime;
        var lookup = GameTime.Time >= nextLookup;
        if (lookup)
        {
            nextLookup = GameTime.Time + LookupInterval;
        }

        view ??= lookup ? FindView() : null;
        if (idle < IdleSeconds || view is null || !InPlay() || !Pick(lookup, out var step, out var from, out var to))
        {
            HideHand();
            return;
        }

        if (step != shownStep || !view.Showing)
        {
            shownStep = step;
            shownFor = 0f;
        }

        if (Steps[step].IsDrag)
        {
            view.ShowDrag(from, to, GhostOf(found[step * 2]), shownFor);
        }
        else
        {
            view.ShowTap(from, shownFor);
        }

        shownFor += GameTime.DeltaTime;
    }

    protected override void OnDisable() => HideHand();

    private void HideHand() => view?.Hide();

    private bool AllOver()
    {
        for (var i = 0; i < Steps.Count; i++)
        {
            if (!IsOver(Steps[i]))
            {
                return false;
            }
        }

        return true;
    }

    private bool IsOver(TeachingStep step) => step.Until.Length > 0 && Flowchart is not null && Flowchart.GetBooleanVariable(step.Until);

    // The day is in play: the top bar is the top panel (no item-received panel, menu, hint panel or
    // tutorial over it) and the room is not blocked (an ending plays, the result is coming).
    private static bool InPlay()
    {
        if (UIManager.Instance.Top is not Top_Panel)
        {
            return false;
        }

        var facade = GameFacade.Instance;
        return facade is null || facade.ZZ is not { ActiveInHierarchy: true };
    }

    private bool Pick(bool lookup, out int step, out Vector3 from, out Vector3 to)
    {
        var holding = InventoryManager.Instance?.IsPickedItem ?? false;
        for (var i = 0; i < Steps.Count; i++)
        {
            var s = Steps[i];
            if (IsOver(s) || (s.Hand == TeachingHandState.Empty && holding) || (s.Hand == TeachingHandState.Holding && !holding))
            {
                continue;
            }

            to = default;
            if (ScreenPoint(Resolve(i * 2, s.Target, s.TargetName, lookup), out from)
                && (!s.IsDrag || ScreenPoint(Resolve((i * 2) + 1, s.DragTo, s.DragToName, lookup), out to)))
            {
                step = i;
                return true;
            }
        }

        step = -1;
        from = to = default;
        return false;
    }

    private SceneObject? Resolve(int slot, SceneObject? direct, string name, bool lookup)
    {
        if (direct is not null)
        {
            return found[slot] = direct;
        }

        var known = found[slot];
        if (known is { ActiveInHierarchy: true } || name.Length == 0 || !lookup)
        {
            return known is { ActiveInHierarchy: true } ? known : null;
        }

        return found[slot] = SceneObject.Find(name);
    }

    // Where an object shows on the screen: an interface rectangle's centre (an overlay canvas's world is
    // the screen), or a room object's collider centre (else its position) through the main camera.
    // Objects that are hidden or off the screen (another screen of the day) cannot be shown.
    private static bool ScreenPoint(SceneObject? target, out Vector3 point)
    {
        point = default;
        if (target is not { ActiveInHierarchy: true } || Camera.Main is not { } camera)
        {
            return false;
        }

        if (target.Transform is RectTransform rect)
        {
            Span<Vector3> corners = stackalloc Vector3[4];
            rect.GetWorldCorners(corners);
            point = (corners[0] + corners[2]) * 0.5f;
        }
        else
        {
            var collider = target.GetComponent<Collider2D>();
            var world = collider is { IsActiveAndEnabled: true } ? collider.Bounds.Center : target.Transform.Position;
            point = camera.WorldToScreenPoint(world);
        }

        point.Z = 0f;
        return camera.PixelRect.Contains(new Vector2(point.X, point.Y));
    }

    // A drag carries the faded picture of what it drags: the item of a bar slot, or a room object's sprite.
    private static Sprite? GhostOf(SceneObject? source)
    {
        if (source is null)
        {
            return null;
        }

        if (source.GetComponentInChildren<UIItem>() is { } item)
        {
            return item.PictureSprite;
        }

        return source.GetComponent<SpriteRenderer>()?.Sprite;
    }

    private static TeachHandView? FindView() => SceneObject.Find(TeachHandView.ObjectName)?.GetComponent<TeachHandView>();
}
