using KnottyDays.Platform.Core;
using KnottyDays.Platform.Flowcharts;
using KnottyDays.Platform.Tweening;
namespace KnottyDays.Game;

/// <summary>
/// Fades an object's pictures (its renderers and its children's) to the alpha <see cref="a"/>, keeping
/// their colours, or recolours them to <see cref="color"/> when <see cref="usedColor"/> is set; over
/// <see cref="TweenCommand._duration"/> seconds. With the defaults the object fades out completely.
/// </summary>
[CommandInfo("iTween", "ColorToByCustom", MoveDestination.MoveHelp)]
[ButtonColor(233, 163, 180)]
public sealed class ColorToByCustom : TweenCommand
{
    [Tooltip("Target alpha when usedColor is off (the colours stay)")]
    public float a;

    [Tooltip("Target colour when usedColor is on")]
    public Color color = new(0f, 0f, 0f, 0f);

    [Tooltip("Tween the whole colour instead of the alpha only")]
    public bool usedColor;

    public override TweenHandle DoTween(SceneObject target) =>
        Tweens.ColorTo(target, usedColor ? ColorArgs(color, null) : ColorArgs(null, a));

    private TweenArgs ColorArgs(Color? to, float? alpha) => Args(_duration.Value, null, color: to, alpha: alpha);
}
