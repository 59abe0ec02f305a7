using KnottyDays.Platform.Core;
using KnottyDays.Platform.Flowcharts;
using KnottyDays.Platform.Tweening;
namespace KnottyDays.Game;

/// <summary>
/// Stops tweens where they are: first the tweens named <see cref="_tweenName"/> on the object that
/// <see cref="TargetObject"/> holds, then (after an optional lookup by name) every tween on the
/// target. Tweens of the target's children keep running. A block waiting on a stopped tween goes on.
/// </summary>
[CommandInfo("iTween", "Stop Tween", "Stops the tweens of a game object: the ones started with the given tween name, and then every other tween it runs.")]
public sealed class StopTween : Command, IFindsObjectsByName
{
    [Tooltip("Also stop the tweens of this name on TargetObject (as it was before a lookup by name)")]
    public StringData _tweenName = new(string.Empty);

    [Tooltip("When not empty, the target is found by this name")]
    public string TargetObjectName = string.Empty;

    [Tooltip("The object whose tweens stop (its children's keep running)")]
    public SceneObjectData TargetObject = new();

    [SerializeField]
    private string tweenNameOLD = string.Empty;

    protected override void OnEnable()
    {
        base.OnEnable();
        if (!string.IsNullOrEmpty(tweenNameOLD))
        {
            _tweenName.Value = tweenNameOLD;
            tweenNameOLD = string.Empty;
        }
    }

    public IEnumerable<(string Setting, string Name)> NamesFound =>
        string.IsNullOrEmpty(TargetObjectName) ? [] : [(nameof(TargetObjectName), TargetObjectName)];

    public override void Execute()
    {
        if (!string.IsNullOrEmpty(_tweenName.Value))
        {
            Tweens.StopByName(TargetObject.Value, _tweenName.Value);
        }

        if (!string.IsNullOrEmpty(TargetObjectName))
        {
            TargetObject.Value = ScriptTargets.Find(this, TargetObjectName);
        }

        Tweens.Stop(TargetObject.Value);
        Continue();
    }

    public override string GetSummary()
    {
        var label = !string.IsNullOrEmpty(_tweenName.Value) ? _tweenName.Value
            : !string.IsNullOrEmpty(TargetObjectName) ? TargetObjectName
            : TargetObject.Value?.Name;
        return label is null ? string.Empty : "停止动画物体：" + label;
    }
}
