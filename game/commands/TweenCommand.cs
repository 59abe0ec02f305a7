using System.Globalization;
using KnottyDays.Platform.Core;
using KnottyDays.Platform.Flowcharts;
using KnottyDays.Platform.Tweening;
namespace KnottyDays.Game;

/// <summary>
/// Base of the tween commands: finds the target (by reference or by name), optionally finishes the
/// target's running tweens, starts the command's own tween and waits for it when asked.
/// </summary>
public abstract class TweenCommand : Command
{
    public SceneObjectData _targetObject = new();
    public StringData TargetObjectByName = new(string.Empty);
    public StringData _tweenName = new(string.Empty);
    public DurationEnum durationEnum = DurationEnum.TIME;
    public FloatData _duration = new(1f);
    public EaseType easeType = EaseType.linear;
    public LoopType loopType = LoopType.none;
    public bool stopPreviousTweens;
    public bool waitUntilFinished = true;

    [SerializeField]
    private SceneObject? targetObjectOLD;

    [SerializeField]
    private string tweenNameOLD = string.Empty;

    [SerializeField]
    private float durationOLD;

    // Older level files kept these settings in plain fields; move them into the current ones.
    protected override void OnEnable()
    {
        base.OnEnable();
        if (targetObjectOLD is not null)
        {
            _targetObject.Value = targetObjectOLD;
            targetObjectOLD = null;
        }

        if (!string.IsNullOrEmpty(tweenNameOLD))
        {
            _tweenName.Value = tweenNameOLD;
            tweenNameOLD = string.Empty;
        }

        if (durationOLD != 0f)
        {
            _duration.Value = durationOLD;
            durationOLD = 0f;
        }
    }

    public override void Execute()
    {
        if (!string.IsNullOrEmpty(TargetObjectByName.Value))
        {
            _targetObject.Value = SceneObject.Find(TargetObjectByName.Value);
        }

        var target = _targetObject.Value;
        if (target is null)
        {
            Continue();
            return;
        }

        if (stopPreviousTweens)
        {
            Tweens.Complete(target);
        }

        DoTween(target);
        if (!waitUntilFinished)
        {
            Continue();
        }
    }

    /// <summary>Starts the command's tween on <paramref name="target"/>.</summary>
    public abstract void DoTween(SceneObject target);

    /// <summary>The tween's name, or null when the setting is empty.</summary>
    protected string? TweenName => string.IsNullOrEmpty(_tweenName.Value) ? null : _tweenName.Value;

    /// <summary>The duration in seconds, unless the setting is a speed (and the command honours speeds).</summary>
    protected float? TimeSetting(bool speedAllowed) => speedAllowed && durationEnum == DurationEnum.SPEED ? null : _duration.Value;

    /// <summary>The speed, when the setting is one (and the command honours speeds).</summary>
    protected float? SpeedSetting(bool speedAllowed) => speedAllowed && durationEnum == DurationEnum.SPEED ? _duration.Value : null;

    public override string GetSummary()
    {
        if (_targetObject.Value is null && string.IsNullOrEmpty(TargetObjectByName.Value))
        {
            return "Error: No target object selected";
        }

        var label = !string.IsNullOrEmpty(TargetObjectByName.Value) ? TargetObjectByName.Value : _targetObject.Value!.Name;
        return label + " over " + _duration.Value.ToString(CultureInfo.InvariantCulture) + " seconds IsWait: " + (waitUntilFinished ? "True" : "False");
    }
}
