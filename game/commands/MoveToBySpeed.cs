using KnottyDays.Platform.Core;
using KnottyDays.Platform.Flowcharts;
using KnottyDays.Platform.Tweening;
namespace KnottyDays.Game;

/// <summary>
/// Moves an object to a transform's position, to a point or along a named path at <see cref="_spped"/>
/// units a second; the time follows from the distance (<see cref="TweenCommand._duration"/> is not used).
/// </summary>
[CommandInfo("iTween", "Move To BySpeed", MoveDestination.MoveHelp)]
[ButtonColor(233, 163, 180)]
public sealed class MoveToBySpeed : MoveToDestination
{
    [Tooltip("World units a second; must be above 0")]
    public FloatData _spped = new(0f);

    public override TweenHandle DoTween(SceneObject target) =>
        MoveDestination.Start(target, this, PathName, GetPathReversed.Value, _toTransform.Value, _toPosition.Value, isLocal, null, _spped.Value);

    protected override void Validate(CommandCheck check)
    {
        base.Validate(check);
        if (!_spped.HasVariableKey && _spped.Constant <= 0f)
        {
            check.Error("_spped must be above 0 (the move would end at once)");
        }
    }
}
