using System.Numerics;
using KnottyDays.Platform.Core;
using KnottyDays.Platform.Flowcharts;
using KnottyDays.Platform.Tweening;
namespace KnottyDays.Game;

/// <summary>
/// Moves an object to the given x and y over <see cref="TweenCommand._duration"/> seconds (always a
/// time). An axis written as 0 keeps the object's current world value on that axis, also when the
/// move is local; z always stays.
/// </summary>
[CommandInfo("iTween", "MoveToByCustom", MoveDestination.MoveHelp)]
[ButtonColor(233, 163, 180)]
public sealed class MoveToByCustom : TweenCommand
{
    [Tooltip("Target x; 0 keeps the current world x")]
    public FloatData X = new(0f);

    [Tooltip("Target y; 0 keeps the current world y")]
    public FloatData Y = new(0f);

    [Tooltip("Animate the local position (the kept axes are world values all the same)")]
    public bool isLocal = true;

    public override TweenHandle DoTween(SceneObject target)
    {
        var world = target.Transform.Position;
        var x = X.Value;
        var y = Y.Value;
        var to = new Vector3(x == 0f ? world.X : x, y == 0f ? world.Y : y, world.Z);
        return Tweens.MoveTo(target, MoveArgs(_duration.Value, null, isLocal, to, null, null));
    }
}
