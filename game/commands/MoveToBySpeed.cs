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
    /// <summary>World units per second; must be above 0 (0 or less arrives at once, with a warning).</summary>
    public FloatData _spped = new(0f);

    /// <summary>Destination object; wins over <see cref="_toPosition"/>.</summary>
    public TransformData _toTransform = new();

    public Vector3Data _toPosition = new(Vector3.Zero);

    /// <summary>When not empty, the move follows this named path instead.</summary>
    public string PathName = string.Empty;

    /// <summary>Walks the path from its last node to its first.</summary>
    public BooleanData GetPathReversed = new(false);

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
