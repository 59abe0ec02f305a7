/*
 * Copies one box collider's offset and size onto another as a flowchart step, then lets the block
 * continue.
 */
using KnottyDays.Platform.Core;
using KnottyDays.Platform.Flowcharts;
using KnottyDays.Platform.Physics;
namespace KnottyDays.Game;

/// <summary>Gives a box collider the offset and size of another (a touch area that changes with the scene).</summary>
[CommandInfo("Sprite", "SetColliderArea", "改变目标BoxCollider2D组件响应区域")]
[ButtonColor(235, 191, 217)]
public sealed class SetColliderArea : Command
{
    [Tooltip("The box collider whose area changes")]
    public BoxCollider2D? Target;

    [Tooltip("Source of the new offset and size")]
    public BoxCollider2D? boxArea;

    public override void Execute()
    {
        // Both colliders are needed; without them the method returns before Continue, so the block
        // does not advance past this command.
        if (Target is null || boxArea is null)
        {
            return;
        }

        Target.Offset = boxArea.Offset;
        Target.Size = boxArea.Size;
        // Reached only after both values are copied, so the next command sees the finished area.
        Continue();
    }

    public override string GetSummary() =>
        Target is null ? "Error: No BoxCollider2D target "
        : boxArea is null ? "Error: No BoxArea "
        : "target: " + Target.Name + "  Area: " + boxArea.Name;
}
