using KnottyDays.Platform.Flowcharts;
namespace KnottyDays.Game;

/// <summary>
/// A draggable kept inside a rectangle of the world: with <see cref="NeedLimit"/>, a drag locked to
/// one axis is clamped along the other, a free drag along both.
/// </summary>
public class Draggable2DCustom : Draggable2D
{
    public bool NeedLimit;
    public float X_Min;
    public float X_Max;
    public float Y_Min;
    public float Y_Max;

    protected override void DoDrag(System.Numerics.Vector3 pointerWorld)
    {
        base.DoDrag(pointerWorld);
        if (!NeedLimit)
        {
            return;
        }

        var p = newPosition;
        if (LockX)
        {
            p.Y = Clamp(p.Y, Y_Min, Y_Max);
        }
        else if (LockY)
        {
            p.X = Clamp(p.X, X_Min, X_Max);
        }
        else
        {
            p.X = Clamp(p.X, X_Min, X_Max);
            p.Y = Clamp(p.Y, Y_Min, Y_Max);
        }

        newPosition = p;
        updatePosition = true;
    }

    /// <summary>Min first, then max: with min above max the value ends at max.</summary>
    internal static float Clamp(float v, float min, float max)
    {
        if (v <= min)
        {
            v = min;
        }

        if (v >= max)
        {
            v = max;
        }

        return v;
    }
}
