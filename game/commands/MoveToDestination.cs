using System.Numerics;
using KnottyDays.Platform.Core;
using KnottyDays.Platform.Flowcharts;

namespace KnottyDays.Game;

/// <summary>
/// The destination settings of the two move commands (by time and by speed): a transform, else a
/// point, or a named path instead; with the migration of the fields older level files wrote.
/// </summary>
public abstract class MoveToDestination : TweenCommand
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

    protected override void Validate(CommandCheck check)
    {
        base.Validate(check);
        MoveDestination.CheckPath(check, PathName);
    }
}
