using System.Numerics;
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
public sealed class MoveToBySpeed : TweenCommand
{
    [Tooltip("World units a second; must be above 0")]
    public FloatData _spped = new(0f);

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
        MoveDestination.Start(target, this, PathName, GetPathReversed.Value, _toTransform.Value, _toPosition.Value, isLocal, null, _spped.Value);

    protected override void Validate(CommandCheck check)
    {
        base.Validate(check);
        MoveDestination.CheckPath(check, PathName);
        if (!_spped.HasVariableKey && _spped.Constant <= 0f)
        {
            check.Error("_spped must be above 0 (the move would end at once)");
        }
    }
}
