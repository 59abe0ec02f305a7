/*
 * Turns one float into a Vector3 along the chosen axis, so that later commands can take it from
 * the flowchart variable behind vector3Data.
 */
using System.Numerics;
using KnottyDays.Platform.Core;
using KnottyDays.Platform.Flowcharts;
namespace KnottyDays.Game;

/// <summary>Stores a number as one component of a vector whose other components are 0.</summary>
[CommandInfo("Variable", "FloatVarToV3", "FloatVarToV3")]
[ButtonColor(253, 253, 150)]
public sealed class FloatVarToV3 : Command
{
    [Tooltip("The number to place")]
    public FloatData floatVar = new(0f);

    [Tooltip("Receives the vector")]
    public Vector3Data vector3Data = new(Vector3.Zero);

    [Tooltip("Which component gets the number (the others are 0)")]
    public AxisEnum axis = AxisEnum.Z;

    public override void Execute()
    {
        var f = floatVar.Value;
        // The whole vector is replaced, not one component of it: with floatVar 90 and axis Z, an
        // old value of (5, 5, 5) becomes (0, 0, 90). An axis value outside the enum matches no
        // case, leaving the vector as it was while the block still continues.
        switch (axis)
        {
            case AxisEnum.X:
                vector3Data.Value = new Vector3(f, 0f, 0f);
                break;
            case AxisEnum.Y:
                vector3Data.Value = new Vector3(0f, f, 0f);
                break;
            case AxisEnum.Z:
                vector3Data.Value = new Vector3(0f, 0f, f);
                break;
        }

        Continue();
    }

    public override string GetSummary() =>
        !floatVar.HasVariableKey ? "not floatVar" : floatVar.VariableKey + " 转换到 " + vector3Data.VariableKey;
}
