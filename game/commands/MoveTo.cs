using System.Numerics;
using KnottyDays.Platform.Core;
using KnottyDays.Platform.Flowcharts;
using KnottyDays.Platform.Tweening;
namespace KnottyDays.Game;

/// <summary>Moves an object to a position, to a transform's position or along a named path, by time or speed.</summary>
[CommandInfo("iTween", "Move To", "Moves a game object to a specified position over time. The position can be defined by a transform in another object (using To Transform) or by setting an absolute position (using To Position, if To Transform is set to None).")]
[ButtonColor(233, 163, 180)]
public sealed class MoveTo : TweenCommand
{
    public TransformData _toTransform = new();
    public Vector3Data _toPosition = new(Vector3.Zero);
    public string PathName = string.Empty;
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

    public override void DoTween(SceneObject target)
    {
        IReadOnlyList<Vector3>? path = null;
        if (!string.IsNullOrEmpty(PathName))
        {
            path = (GetPathReversed.Value ? TweenPath.GetPathReversed(PathName) : TweenPath.GetPath(PathName)) ?? [];
        }

        var to = path is null ? _toTransform.Value : null;
        Tweens.MoveTo(target, new TweenArgs
        {
            Name = TweenName,
            Time = TimeSetting(speedAllowed: true),
            Speed = SpeedSetting(speedAllowed: true),
            EaseType = easeType,
            LoopType = loopType,
            IsLocal = isLocal,
            Path = path,
            Target = to,
            Amount = path is null && to is null ? _toPosition.Value : null,
            OnComplete = TweenCompleteMethod,
            OnCompleteTarget = SceneObject,
            OnCompleteParams = this,
        });
    }
}
