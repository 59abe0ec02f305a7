using System.Numerics;
using KnottyDays.Platform.Core;
using KnottyDays.Platform.Rendering;
using KnottyDays.Platform.UI;
namespace KnottyDays.Game;

/// <summary>
/// The picture of the wordless coach (<see cref="TeachingHand"/>): a ring that pulses where to tap, and
/// a hand that taps there or drags the faded ghost of an item from one point to another. It lives on
/// the tap ripple's overlay canvas, drawn over every panel, so it can point at a slot of the inventory
/// bar as well as at the room; on that canvas the world is the screen, so points are screen points. It
/// only draws what it is told, as a pure function of the time since the gesture began, and is never
/// hit by a tap.
/// </summary>
public sealed class TeachHandView : Behaviour
{
    /// <summary>The view's object in the game scene, found by name.</summary>
    public const string ObjectName = "TeachHand";

    // Fractions of a tap cycle: the hand comes down, holds the press, lifts again.
    private const float PressStart = 0.35f;
    private const float PressEnd = 0.55f;

    // Fractions of a drag cycle: press on the item, carry it, let go, lift.
    private const float GrabEnd = 0.2f;
    private const float CarryEnd = 0.72f;
    private const float DropEnd = 0.85f;

    [Tooltip("Ring pulsing where to tap or drop")]
    public Image? Ring;

    [Tooltip("Faded copy of the item a drag carries")]
    public Image? Ghost;

    [Tooltip("The pointing hand; its rectangle's pivot is the fingertip")]
    public Image? Hand;

    public Sprite? HandSprite;

    public Sprite? PressSprite;

    [Tooltip("Seconds of one tap")]
    public float TapPeriod = 1.2f;

    [Tooltip("Seconds of one drag")]
    public float DragPeriod = 2.6f;

    [Tooltip("How far above the point the lifted hand hovers, in canvas units")]
    public float Lift = 70f;

    /// <summary>Whether anything of the view is showing.</summary>
    public bool Showing { get; private set; }

    /// <summary>Shows the hand tapping <paramref name="point"/>, <paramref name="time"/> seconds into the gesture.</summary>
    public void ShowTap(Vector3 point, float time)
    {
        var phase = Phase(time, TapPeriod);
        var pressed = phase is >= PressStart and < PressEnd;
        var lift = phase < PressStart ? 1f - Ease(phase / PressStart) : pressed ? 0f : Ease((phase - PressEnd) / (1f - PressEnd));
        PlaceHand(point, lift, pressed, FadeIn(time));
        Pulse(point, Phase(time - (PressStart * TapPeriod), TapPeriod), FadeIn(time));
        SetAlpha(Ghost, 0f);
        Showing = true;
    }

    /// <summary>
    /// Shows the hand pressing on <paramref name="from"/>, carrying the ghost of <paramref name="item"/>
    /// to <paramref name="to"/> and letting go there, <paramref name="time"/> seconds into the gesture.
    /// The ring pulses at the drop point throughout, so the goal shows before the hand gets there.
    /// </summary>
    public void ShowDrag(Vector3 from, Vector3 to, Sprite? item, float time)
    {
        var phase = Phase(time, DragPeriod);
        Vector3 at;
        float lift, ghost;
        bool pressed;
        if (phase < GrabEnd)
        {
            at = from;
            var t = phase / GrabEnd;
            lift = 1f - Ease(MathF.Min(1f, t * 1.6f));
            pressed = t > 0.6f;
            ghost = pressed ? (t - 0.6f) / 0.4f : 0f;
        }
        else if (phase < CarryEnd)
        {
            at = Vector3.Lerp(from, to, Ease((phase - GrabEnd) / (CarryEnd - GrabEnd)));
            lift = 0f;
            pressed = true;
            ghost = 1f;
        }
        else
        {
            at = to;
            pressed = phase < DropEnd;
            lift = pressed ? 0f : Ease((phase - DropEnd) / (1f - DropEnd));
            ghost = pressed ? 1f - ((phase - CarryEnd) / (DropEnd - CarryEnd)) : 0f;
        }

        var fade = FadeIn(time);
        PlaceHand(at, lift, pressed, fade * (phase >= DropEnd ? 1f - (0.6f * Ease((phase - DropEnd) / (1f - DropEnd))) : 1f));
        if (Ghost is not null)
        {
            Ghost.Sprite = item;
            Ghost.Transform.Position = at;
            SetAlpha(Ghost, item is null ? 0f : 0.65f * ghost * fade);
        }

        Pulse(to, Phase(time, TapPeriod), fade);
        Showing = true;
    }

    public void Hide()
    {
        if (!Showing)
        {
            return;
        }

        SetAlpha(Ring, 0f);
        SetAlpha(Ghost, 0f);
        SetAlpha(Hand, 0f);
        Showing = false;
    }

    protected override void OnStart()
    {
        Showing = true;
        Hide();
    }

    private void PlaceHand(Vector3 point, float lift, bool pressed, float alpha)
    {
        if (Hand is null)
        {
            return;
        }

        var sprite = pressed ? PressSprite ?? HandSprite : HandSprite;
        if (sprite is not null && !ReferenceEquals(Hand.Sprite, sprite))
        {
            Hand.Sprite = sprite;
        }

        // Canvas units to screen points: the canvas scaler's factor, read from the hand's own scale.
        var unit = Hand.Transform.LossyScale.Y;
        Hand.Transform.Position = point + new Vector3(0.45f * Lift * lift * unit, Lift * lift * unit, 0f);
        SetAlpha(Hand, alpha);
    }

    private void Pulse(Vector3 point, float phase, float alpha)
    {
        if (Ring is null)
        {
            return;
        }

        Ring.Transform.Position = point;
        var s = 0.55f + (0.75f * Ease(phase));
        Ring.Transform.LocalScale = new Vector3(s, s, 1f);
        SetAlpha(Ring, alpha * 0.95f * (1f - phase));
    }

    private static void SetAlpha(Image? image, float alpha)
    {
        if (image is null)
        {
            return;
        }

        var c = image.Color;
        if (c.a != alpha)
        {
            c.a = alpha;
            image.Color = c;
        }
    }

    private static float Phase(float time, float period) => period <= 0f ? 0f : ((time % period) + period) % period / period;

    private static float FadeIn(float time) => Math.Clamp(time / 0.3f, 0f, 1f);

    // Smoothstep: starts and ends gently, as a hand moves.
    private static float Ease(float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return t * t * (3f - (2f * t));
    }
}
