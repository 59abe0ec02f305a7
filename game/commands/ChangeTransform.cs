/*
 * Moves, turns and scales one object by handing its settings to TransformChange.Apply, then lets
 * the block go on. The target is read from a TransformData at each run, so it may be a constant or
 * come from a flowchart variable.
 */
using System.Numerics;
using KnottyDays.Platform.Core;
using KnottyDays.Platform.Diagnostics;
using KnottyDays.Platform.Flowcharts;
namespace KnottyDays.Game;

/// <summary>Places an object like <see cref="Change2DSprite"/> does, without the picture.</summary>
[CommandInfo("Transform", "ChangeTransform", "改变目前的坐标,角度,大小")]
[ButtonColor(235, 191, 217)]
public sealed class ChangeTransform : Command
{
    [Tooltip("The object to change")]
    public new TransformData Transform = new();

    [Tooltip("New position; (0, 0, 0) keeps it")]
    public Vector3 NewPos;

    /// <summary>
    /// There is no "keep" value here: left at (0, 0, 0), it is still passed on and set as the
    /// rotation.
    /// </summary>
    [Tooltip("New rotation in degrees; always set")]
    public Vector3 EulerAngles;

    [Tooltip("New local scale; (1, 1, 1) keeps it")]
    public Vector3 LocalScale = Vector3.One;

    [Tooltip("Position and rotation are local rather than world values")]
    public bool IsLocal = true;

    public override void Execute()
    {
        // A missing transform is an authoring error (the level validator reports it); the block stops here.
        if (Transform.Value is not { } target)
        {
            Log.Error($"ChangeTransform in '{Name}': no Transform to change; the block stops.");
            return;
        }

        TransformChange.Apply(target, NewPos, EulerAngles, LocalScale, IsLocal);
        Continue();
    }

    public override string GetSummary() => Transform.Value is { } t ? "ChangeTransform:" + t.Name : "Error: No TargetTransform";

    protected override void Validate(CommandCheck check)
    {
        // Tests the constant and the key rather than Value, so a target held in a variable passes
        // here and is checked only when Execute reads it.
        if (Transform.Constant is null && !Transform.HasVariableKey)
        {
            check.Error("Transform: no object to change");
        }
    }
}
