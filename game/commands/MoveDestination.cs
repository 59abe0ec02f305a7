using System.Numerics;
using KnottyDays.Platform.Core;
using KnottyDays.Platform.Flowcharts;
using KnottyDays.Platform.Tweening;
namespace KnottyDays.Game;

/// <summary>
/// Where Move To and Move To BySpeed go: along a named path when one is named (forward or last node
/// first), else to a transform's position when one is set, else to a point.
/// </summary>
internal static class MoveDestination
{
    public const string MoveHelp = "Moves a game object to a specified position over time. The position can be defined by a transform in another object (using To Transform) or by setting an absolute position (using To Position, if To Transform is set to None).";

    public static TweenHandle Start(SceneObject target, TweenCommand command, string pathName, bool reversed, Transform? to, Vector3 point, bool isLocal, float? time, float? speed)
    {
        if (!string.IsNullOrEmpty(pathName))
        {
            // An unknown name is logged by the path lookup; the object then stays where it is.
            var path = (reversed ? TweenPath.GetPathReversed(pathName) : TweenPath.GetPath(pathName)) ?? [];
            return Tweens.MoveTo(target, command.MoveArgs(time, speed, isLocal, null, null, path));
        }

        return Tweens.MoveTo(target, command.MoveArgs(time, speed, isLocal, to is null ? point : null, to, null));
    }

    /// <summary>A named path must be in the level (matched without regard to case, as at run time).</summary>
    public static void CheckPath(CommandCheck check, string pathName)
    {
        if (string.IsNullOrEmpty(pathName) || check.Flowchart.SceneObject is null)
        {
            return;
        }

        foreach (var path in check.Flowchart.Transform.Root.GetComponentsInChildren<TweenPath>(includeInactive: true))
        {
            if (string.Equals(path.PathName, pathName, StringComparison.OrdinalIgnoreCase))
            {
                return;
            }
        }

        check.Error($"PathName: the level has no path named '{pathName}'");
    }
}
