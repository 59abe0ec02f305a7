using System.Globalization;
using System.Numerics;
using KnottyDays.Platform.Core;
using KnottyDays.Platform.Diagnostics;
using KnottyDays.Platform.Flowcharts;
using KnottyDays.Platform.Tweening;
namespace KnottyDays.Game;

/// <summary>
/// Base of the tween commands: finds the target (by reference or by name), optionally finishes the
/// target's running tweens, starts the command's own tween and waits for it when asked. A waiting
/// command goes on when its tween reports completion; when the tween ends without reporting (stopped
/// by a Stop Tween, its target destroyed) it goes on as well, instead of holding its block forever.
/// </summary>
public abstract class TweenCommand : Command, IFindsObjectsByName
{
    [Tooltip("The object to animate")]
    public SceneObjectData _targetObject = new();

    [Tooltip("When not empty, the target is found by this name when the command runs (and written into _targetObject)")]
    public StringData TargetObjectByName = new(string.Empty);

    [Tooltip("Name of the tween, so a Stop Tween can stop it by name")]
    public StringData _tweenName = new(string.Empty);

    [Tooltip("Whether _duration is seconds (TIME) or a speed (SPEED); Move To, Rotate By and Random Move only")]
    public DurationEnum durationEnum = DurationEnum.TIME;

    [Tooltip("Seconds, or units (turns) a second as durationEnum says")]
    public FloatData _duration = new(1f);

    [Tooltip("Easing curve of the tween")]
    public EaseType easeType = EaseType.linear;

    [Tooltip("What the tween does at its end: none, loop, pingPong (the block goes on after the first cycle)")]
    public LoopType loopType = LoopType.none;

    [Tooltip("First finish every tween running on the target (each jumps to its end)")]
    public bool stopPreviousTweens;

    [Tooltip("The block waits until the tween completes")]
    public bool waitUntilFinished = true;

    [NonSerialized]
    private TweenHandle _running;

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
            _targetObject.Value = ScriptTargets.Find(this, TargetObjectByName.Value);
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

        _running = DoTween(target);
        if (!waitUntilFinished)
        {
            Continue();
        }
    }

    /// <summary>Starts the command's tween on <paramref name="target"/>.</summary>
    public abstract TweenHandle DoTween(SceneObject target);

    // A completion callback normally ends the wait; this catches the tween that ended without one.
    protected override void OnExecutingUpdate()
    {
        if (waitUntilFinished && !_running.IsRunning)
        {
            Log.Warning($"{GetType().Name} on '{_targetObject.Value?.Name}': its tween ended without completing (stopped, or its object was destroyed); the block goes on.");
            Continue();
        }
    }

    /// <summary>The arguments every tween command passes: its name, ease, loop and the completion callback to itself.</summary>
    protected TweenArgs Args(float? time, float? speed, bool isLocal = false, Vector3? amount = null, Transform? to = null, IReadOnlyList<Vector3>? path = null, Space space = Space.Self, Color? color = null, float? alpha = null) => new()
    {
        Name = TweenName,
        Time = time,
        Speed = speed,
        EaseType = easeType,
        LoopType = loopType,
        IsLocal = isLocal,
        Amount = amount,
        Target = to,
        Path = path,
        Space = space,
        Color = color,
        Alpha = alpha,
        OnComplete = TweenCompleteMethod,
        OnCompleteTarget = SceneObject,
        OnCompleteParams = this,
    };

    internal TweenArgs MoveArgs(float? time, float? speed, bool isLocal, Vector3? amount, Transform? to, IReadOnlyList<Vector3>? path) =>
        Args(time, speed, isLocal, amount, to, path);

    public IEnumerable<(string Setting, string Name)> NamesFound =>
        TargetObjectByName.HasVariableKey || string.IsNullOrEmpty(TargetObjectByName.Constant) ? [] : [(nameof(TargetObjectByName), TargetObjectByName.Constant)];

    /// <summary>Level files are checked for a tween command that could never find its target.</summary>
    protected override void Validate(CommandCheck check)
    {
        if (_targetObject.Constant is null && !_targetObject.HasVariableKey && string.IsNullOrEmpty(TargetObjectByName.Constant) && !TargetObjectByName.HasVariableKey)
        {
            check.Error("no target: set _targetObject or TargetObjectByName");
        }
    }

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
