using System.Numerics;
using KnottyDays.Platform.Core;
using KnottyDays.Platform.Flowcharts;
using KnottyDays.Platform.Tweening;
namespace KnottyDays.Game;

/// <summary>
/// Moves an object to a random point of a rectangle: x from [X_Min, X_Max], then y from [Y_Min, Y_Max]
/// (both ends included, drawn once per run from the game's random source, so a seed replays it); z becomes 0.
/// </summary>
[CommandInfo("iTween", "RandomMove", "物体在指定范围内随机运动")]
[ButtonColor(233, 163, 180)]
public sealed class RandomMove : TweenCommand
{
    [Tooltip("Largest destination x")]
    public FloatData X_Max = new(0f);

    [Tooltip("Smallest destination x")]
    public FloatData X_Min = new(0f);

    [Tooltip("Largest destination y")]
    public FloatData Y_Max = new(0f);

    [Tooltip("Smallest destination y")]
    public FloatData Y_Min = new(0f);

    [Tooltip("The range and the move are local (relative to the parent)")]
    public bool isLocal;

    public override TweenHandle DoTween(SceneObject target)
    {
        var x = GameRandom.Range(X_Min.Value, X_Max.Value);
        var y = GameRandom.Range(Y_Min.Value, Y_Max.Value);
        return Tweens.MoveTo(target, MoveArgs(TimeSetting(speedAllowed: true), SpeedSetting(speedAllowed: true), isLocal, new Vector3(x, y, 0f), null, null));
    }
}
