using System.Numerics;
using KnottyDays.Platform.Core;
using KnottyDays.Platform.Diagnostics;

namespace KnottyDays.Platform.Tweening;

/// <summary>
/// A named path for move tweens: an ordered list of nodes placed in the scene. Level authors put
/// one on any object and refer to it by name; names match without regard to case.
/// </summary>
public sealed class TweenPath : Behaviour
{
    public string PathName = string.Empty;

    /// <summary>The path's nodes, in order. Their world positions are read when a path is asked for.</summary>
    public List<Transform?> Nodes = [];

    protected internal override void OnEnable() => Registry.Add(this);

    protected internal override void OnDisable() => Registry.Remove(this);

    /// <summary>The world positions of the nodes of the path named <paramref name="name"/>, or null (logged).</summary>
    public static Vector3[]? GetPath(string name) => Lookup(name, reversed: false);

    /// <summary>The same nodes, last to first.</summary>
    public static Vector3[]? GetPathReversed(string name) => Lookup(name, reversed: true);

    private static List<TweenPath> Registry => Engine.Current.GetOrAddService(static _ => new List<TweenPath>());

    private static Vector3[]? Lookup(string name, bool reversed)
    {
        foreach (var path in Registry)
        {
            if (!path.IsDestroyed && string.Equals(path.PathName, name, StringComparison.OrdinalIgnoreCase))
            {
                var points = new List<Vector3>(path.Nodes.Count);
                foreach (var node in path.Nodes)
                {
                    if (node is not null && !node.IsDestroyed)
                    {
                        points.Add(node.Position);
                    }
                }

                if (reversed)
                {
                    points.Reverse();
                }

                return [.. points];
            }
        }

        Log.Error("No path with that name (" + name + ") exists! Are you sure you wrote it correctly?");
        return null;
    }
}
