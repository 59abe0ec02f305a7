using System.Numerics;
using KnottyDays.Platform.Core;
using KnottyDays.Platform.Flowcharts;
using KnottyDays.Platform.Tweening;
namespace KnottyDays.Game;

/// <summary>Moves an object to a position, to a transform's position or along a named path, by time or speed (<see cref="TweenCommand.durationEnum"/>).</summary>
[CommandInfo("iTween", "Move To", MoveDestination.MoveHelp)]
[ButtonColor(233, 163, 180)]
public sealed class MoveTo : TweenCommand
{
    [Tooltip("Destination object; wins over _toPosition")]
    public TransformData _toTransform = new();

    [Tooltip("Destination point when no transform is set")]
    public Vector3Data _toPosition = new(Vector3.Zero);

    [Tooltip("When not empty, move along this named path instead (any case)")]
    public string PathName = string.Empty;

    [Tooltip("Walk the path from its last node to its first")]
    public BooleanData GetPathReversed = new(false);

    [Tooltip("Animate the local position (relative to the parent)")]
    public bool isLocal = true;

    [SerializeField]
    private Transform? toTransformOLD;

    [SerializeField]
    private Vector3 toPositionOLD;

    protected override void OnEnable()
    {
        base.OnEnable();
        if (toTransformOLD is not null)
        {
            _toTransform.Value = toTransformOLD;
            toTransformOLD = null;
        }

        if (toPositionOLD != Vector3.Zero)
        {
            _toPosition.Value = toPositionOLD;
            toPositionOLD = Vector3.Zero;
        }
    }

    public override TweenHandle DoTween(SceneObject target) =>
        MoveDestination.Start(target, this, PathName, GetPathReversed.Value, _toTransform.Value, _toPosition.Value, isLocal, TimeSetting(speedAllowed: true), SpeedSetting(speedAllowed: true));

    protected override void Validate(CommandCheck check)
    {
        base.Validate(check);
        MoveDestination.CheckPath(check, PathName);
    }
}
