using KnottyDays.Platform.Core;
using KnottyDays.Platform.Flowcharts;
using KnottyDays.Platform.Tweening;
namespace KnottyDays.Game;

/// <summary>Moves an object to a position, to a transform's position or along a named path, by time or speed (<see cref="TweenCommand.durationEnum"/>).</summary>
[CommandInfo("iTween", "Move To", MoveDestination.MoveHelp)]
[ButtonColor(233, 163, 180)]
public sealed class MoveTo : MoveToDestination
{
    public override TweenHandle DoTween(SceneObject target) =>
        MoveDestination.Start(target, this, PathName, GetPathReversed.Value, _toTransform.Value, _toPosition.Value, isLocal, TimeSetting(speedAllowed: true), SpeedSetting(speedAllowed: true));
}
