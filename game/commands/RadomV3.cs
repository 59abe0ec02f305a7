using System.Numerics;
using KnottyDays.Platform.Core;
using KnottyDays.Platform.Flowcharts;
namespace KnottyDays.Game;

/// <summary>Stores a random vector in a variable: x from [X_Min, X_Max], then y from [Y_Min, Y_Max], z = 0.</summary>
[CommandInfo("Transform", "RadomV3", "随机生成V3")]
[ButtonColor(235, 191, 217)]
public sealed class RadomV3 : Command
{
    [Tooltip("Receives the random vector (z = 0)")]
    public Vector3Data v3 = new(Vector3.Zero);

    [Tooltip("Smallest x")]
    public FloatData X_Min = new(0f);

    [Tooltip("Largest x")]
    public FloatData X_Max = new(0f);

    [Tooltip("Smallest y")]
    public FloatData Y_Min = new(0f);

    [Tooltip("Largest y")]
    public FloatData Y_Max = new(0f);

    public override void Execute()
    {
        v3.Value = RadomPos.RandomPoint(X_Min.Value, X_Max.Value, Y_Min.Value, Y_Max.Value);
        Continue();
    }
}
