using System.Numerics;
using KnottyDays.Platform.Core;

namespace KnottyDays.Platform.Physics;

/// <summary>
/// One or more closed paths of points in local space (concave shapes allowed). A point is inside
/// when it is inside any path; paths are not holes.
/// </summary>
public sealed class PolygonCollider2D : Collider2D
{
    [SerializeField]
    private List<Vector2[]> paths = [[new(-0.5f, -0.5f), new(0.5f, -0.5f), new(0.5f, 0.5f), new(-0.5f, 0.5f)]];

    /// <summary>Number of paths; growing adds empty paths, shrinking drops the last ones.</summary>
    public int PathCount
    {
        get => paths.Count;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            while (paths.Count < value)
            {
                paths.Add([]);
            }

            if (paths.Count > value)
            {
                paths.RemoveRange(value, paths.Count - value);
            }

            MarkShapeDirty();
        }
    }

    /// <summary>The points of path 0.</summary>
    public Vector2[] Points
    {
        get => paths.Count > 0 ? [.. paths[0]] : [];
        set => SetPath(0, value);
    }

    /// <summary>A copy of the points of a path.</summary>
    public Vector2[] GetPath(int index) => [.. paths[index]];

    /// <summary>Sets the points of a path, adding paths up to <paramref name="index"/> when needed.</summary>
    public void SetPath(int index, IReadOnlyList<Vector2> points)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(index);
        ArgumentNullException.ThrowIfNull(points);
        while (paths.Count <= index)
        {
            paths.Add([]);
        }

        paths[index] = [.. points];
        MarkShapeDirty();
    }

    internal override void BuildShape(WorldShape shape, Matrix4x4 world)
    {
        var o = OffsetValue;
        shape.BeginPolygons();
        foreach (var path in paths)
        {
            if (path is null || path.Length == 0)
            {
                continue;
            }

            shape.BeginPath();
            foreach (var p in path)
            {
                shape.AddPoint(ToWorld(p + o, world));
            }
        }

        shape.FinishPolygons();
    }
}
