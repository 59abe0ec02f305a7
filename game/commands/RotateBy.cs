/*
 * Turns its settings into one relative rotation tween, with time or speed taken from the base
 * command's settings. When enabled, it first moves a value held in the old offset field into the
 * current one.
 */
using System.Numerics;
using KnottyDays.Platform.Core;
using KnottyDays.Platform.Flowcharts;
using KnottyDays.Platform.Tweening;
namespace KnottyDays.Game;

/// <summary>Rotates an object by an amount in turns per axis, about its own or the world axes, by time or speed.</summary>
[CommandInfo("iTween", "Rotate by", "Rotates a game object by the given angles (in turns: 1 = 360 degrees) over time.")]
[ButtonColor(233, 163, 180)]
public sealed class RotateBy : TweenCommand
{
    /// <summary>
    /// For example, (0, 0, 0.25) turns the object 90 degrees about z.
    /// </summary>
    [Tooltip("Rotation per axis in turns (1 = 360 degrees)")]
    public Vector3Data _offset = new(Vector3.Zero);

    [Tooltip("Self: the object's own axes; World: the world axes")]
    public Space space = Space.Self;

    [SerializeField]
    private Vector3 offsetOLD;

    protected override void OnEnable()
    {
        base.OnEnable();
        // Zero means there is nothing to migrate, so the current offset is kept; clearing the old
        // field stops a later enable from overwriting it again.
        if (offsetOLD != Vector3.Zero)
        {
            _offset.Value = offsetOLD;
            offsetOLD = Vector3.Zero;
        }
    }

    public override TweenHandle DoTween(SceneObject target) =>
        Tweens.RotateBy(target, Args(TimeSetting(speedAllowed: true), SpeedSetting(speedAllowed: true), amount: _offset.Value, space: space));
}
