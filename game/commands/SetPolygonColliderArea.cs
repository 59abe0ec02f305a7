using KnottyDays.Platform.Core;
using KnottyDays.Platform.Diagnostics;
using KnottyDays.Platform.Flowcharts;
using KnottyDays.Platform.Physics;
namespace KnottyDays.Game;

/// <summary>Gives a polygon collider the shape of another: its path count, then its first path's points.</summary>
[CommandInfo("Sprite", "SetPolygonColliderArea", "改变目标PolygonCollider2D组件响应区域")]
[ButtonColor(235, 191, 217)]
public sealed class SetPolygonColliderArea : Command
{
    [Tooltip("The polygon collider whose shape changes")]
    public PolygonCollider2D? Target;

    [Tooltip("Source of the new shape")]
    public PolygonCollider2D? polygonArea;

    public override void Execute()
    {
        if (Target is null)
        {
            return;
        }

        // Without a source shape there is nothing to copy; stop as for a missing target.
        if (polygonArea is null)
        {
            Log.Error($"SetPolygonColliderArea in '{Name}': no polygonArea to copy onto '{Target.Name}'; the block stops.");
            return;
        }

        Target.PathCount = polygonArea.PathCount;
        Target.Points = polygonArea.Points;
        Continue();
    }

    public override string GetSummary() =>
        polygonArea is null ? "Error: No polygonArea "
        : Target is null ? "Error: No PolygonCollider2D target "
        : "target: " + Target.Name + "  Area: " + polygonArea.Name;
}
