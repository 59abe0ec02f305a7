using System.Numerics;
using KnottyDays.Platform.Core;
using KnottyDays.Platform.Diagnostics;
using KnottyDays.Platform.Flowcharts;
namespace KnottyDays.Game;

/// <summary>
/// Places an object at a random local position: x from [X_Min, X_Max], then y from [Y_Min, Y_Max]
/// (both ends included, from the game's random source), z = 0.
/// </summary>
[CommandInfo("Transform", "RadomPos", "随机生成位置")]
[ButtonColor(235, 191, 217)]
public sealed class RadomPos : Command
{
    [Tooltip("The object to place (local position, z = 0)")]
    public TransformData mTransform = new();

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
        var point = RandomPoint(X_Min.Value, X_Max.Value, Y_Min.Value, Y_Max.Value);
        if (mTransform.Value is not { } target)
        {
            Log.Error($"RadomPos in '{Name}': no mTransform to place; the block stops.");
            return;
        }

        target.LocalPosition = point;
        Continue();
    }

    /// <summary>x then y, each uniform over its inclusive range; z is 0.</summary>
    internal static Vector3 RandomPoint(float xMin, float xMax, float yMin, float yMax)
    {
        var x = GameRandom.Range(xMin, xMax);
        var y = GameRandom.Range(yMin, yMax);
        return new Vector3(x, y, 0f);
    }
}
