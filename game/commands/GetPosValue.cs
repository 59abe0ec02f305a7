/*
 * Copies one position, scale or rotation number from an object into a Float variable. Execute
 * settles the target first, by name or by the reference set in the level, then picks the number
 * from Pos and writes it by the variable's key. A missing target stops the block, whereas an
 * unknown Pos only skips the write. Validate reports a missing variable or a wrong Pos beforehand.
 */
using KnottyDays.Platform.Core;
using KnottyDays.Platform.Diagnostics;
using KnottyDays.Platform.Flowcharts;
namespace KnottyDays.Game;

/// <summary>
/// Reads one number of an object into a Float variable of this flowchart: "x" or "y" (world, or local
/// when <see cref="IsLocal"/>), "scale_x", "scale_y", "scale_z" (local scale) or "rotation_z" (local
/// degrees). The names are case-sensitive; any other text writes nothing.
/// </summary>
[CommandInfo("Transform", "GetPosValue", "获得物体的x、y、scale_x、scale_y值")]
[ButtonColor(235, 191, 217)]
public sealed class GetPosValue : Command, IFindsObjectsByName
{
    [Tooltip("The object to read")]
    public Transform? TargetObject;

    [Tooltip("When not empty, the object is found by this name")]
    public string TargetObjectName = string.Empty;

    [Tooltip("x, y, scale_x, scale_y, scale_z or rotation_z (case-sensitive)")]
    public string Pos = string.Empty;

    [Tooltip("A Float variable of this flowchart that receives the value")]
    public FloatData TargetVariable = new(0f);

    [Tooltip("For x and y: the local instead of the world position")]
    public BooleanData IsLocal = new(false);

    public IEnumerable<(string Setting, string Name)> NamesFound =>
        string.IsNullOrEmpty(TargetObjectName) ? [] : [(nameof(TargetObjectName), TargetObjectName)];

    public override void Execute()
    {
        if (!string.IsNullOrEmpty(TargetObjectName))
        {
            // The name wins over a reference set in the level, and the search is repeated at each
            // run. The result replaces TargetObject even when nothing is found, so an earlier
            // target is not reused by mistake.
            TargetObject = ScriptTargets.Find(this, TargetObjectName)?.Transform;
        }

        if (TargetObject is null || TargetObject.IsDestroyed)
        {
            Log.Error($"GetPosValue in '{Name}': no object to read (\"{TargetObjectName}\"); the block stops.");
            return;
        }

        // The result is nullable so that an unknown Pos (null) differs from a real reading of 0,
        // which must still be written.
        float? value = Pos switch
        {
            "x" => IsLocal.Value ? TargetObject.LocalPosition.X : TargetObject.Position.X,
            "y" => IsLocal.Value ? TargetObject.LocalPosition.Y : TargetObject.Position.Y,
            "scale_x" => TargetObject.LocalScale.X,
            "scale_y" => TargetObject.LocalScale.Y,
            "scale_z" => TargetObject.LocalScale.Z,
            "rotation_z" => TargetObject.LocalEulerAngles.Z,
            _ => null,
        };

        if (value is { } v)
        {
            // Writes through this flowchart by key, not through TargetVariable.Value, so a plain
            // constant cannot receive the number; Validate therefore insists on a key.
            GetFlowchart()?.SetFloatVariable(TargetVariable.VariableKey, v);
        }

        Continue();
    }

    public override string GetSummary()
    {
        // The name is tested first, in the same order as Execute chooses its target.
        if (!string.IsNullOrEmpty(TargetObjectName))
        {
            return "获取" + TargetObjectName + " 的 " + Pos;
        }

        return TargetObject is null ? "Error: No target" : string.IsNullOrEmpty(Pos) ? string.Empty : "获取" + TargetObject + " 的 " + Pos;
    }

    protected override void Validate(CommandCheck check)
    {
        if (!TargetVariable.HasVariableKey)
        {
            check.Error("TargetVariable: needs a Float variable ({ var: Name }) to receive the value");
        }

        // This list must match the cases of the switch in Execute; a name added only there would
        // be reported as an error here.
        if (Pos is not ("x" or "y" or "scale_x" or "scale_y" or "scale_z" or "rotation_z"))
        {
            check.Error($"Pos: \"{Pos}\" is none of x, y, scale_x, scale_y, scale_z, rotation_z (nothing would be written)");
        }
    }
}
