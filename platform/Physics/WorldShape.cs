/*
 * Holds one shape in world space in buffers that are kept between fills and grow when full, and
 * answers point and overlap queries on it. Polygons go in through BeginPolygons, then BeginPath
 * and its AddPoint calls for each path, then FinishPolygons, while SetCircle does a circle in one
 * call. Queries reject by the Min/Max box first, so they must wait until the fill is finished.
 */
using System.Numerics;

namespace KnottyDays.Platform.Physics;

/// <summary>A collider's shape in world space: polygon paths or a circle, plus its bounding box.</summary>
internal sealed class WorldShape
{
    public Vector2[] Points = new Vector2[8];
    /// <summary>
    /// Index in Points where each path begins; entries from PathCount on are leftovers of earlier
    /// fills.
    /// </summary>
    public int[] PathStarts = new int[2];
    public int PathCount;
    public int PointCount;
    public bool IsCircle;
    public Vector2 Center;
    public float Radius;
    public Vector2 Min;
    public Vector2 Max;

    public void BeginPolygons()
    {
        IsCircle = false;
        PathCount = 0;
        PointCount = 0;
    }

    public void BeginPath()
    {
        if (PathCount == PathStarts.Length)
        {
            Array.Resize(ref PathStarts, PathCount * 2);
        }

        PathStarts[PathCount++] = PointCount;
    }

    public void AddPoint(Vector2 p)
    {
        if (PointCount == Points.Length)
        {
            Array.Resize(ref Points, PointCount * 2);
        }

        Points[PointCount++] = p;
    }

    public void SetCircle(Vector2 center, float radius)
    {
        IsCircle = true;
        Center = center;
        Radius = radius;
        PathCount = 0;
        PointCount = 0;
        Min = center - new Vector2(radius);
        Max = center + new Vector2(radius);
    }

    public void FinishPolygons()
    {
        if (PointCount == 0)
        {
            // The box shrinks to the origin and can still pass BoundsOverlap, but with no paths
            // the loops in the queries find nothing.
            Min = Max = Vector2.Zero;
            return;
        }

        var min = Points[0];
        var max = Points[0];
        for (var i = 1; i < PointCount; i++)
        {
            min = Vector2.Min(min, Points[i]);
            max = Vector2.Max(max, Points[i]);
        }

        Min = min;
        Max = max;
    }

    public ReadOnlySpan<Vector2> Path(int index)
    {
        var start = PathStarts[index];
        // A path ends where the next begins, the last at PointCount: starts 0 and 4 with 7 points
        // give 0-3 and 4-6.
        var end = index + 1 < PathCount ? PathStarts[index + 1] : PointCount;
        return Points.AsSpan(start, end - start);
    }

    /// <summary>
    /// Inclusive comparisons let boxes that only touch go on to the exact test.
    /// </summary>
    public bool BoundsOverlap(WorldShape other) =>
        Min.X <= other.Max.X && Max.X >= other.Min.X && Min.Y <= other.Max.Y && Max.Y >= other.Min.Y;

    public bool ContainsPoint(Vector2 p)
    {
        if (p.X < Min.X || p.X > Max.X || p.Y < Min.Y || p.Y > Max.Y)
        {
            return false;
        }

        if (IsCircle)
        {
            // Squared distances avoid a root; the small factor absorbs rounding at the rim, so
            // radius 2 accepts up to about 4.00004.
            return Vector2.DistanceSquared(p, Center) <= Radius * Radius * (1f + 1e-5f);
        }

        for (var i = 0; i < PathCount; i++)
        {
            if (Geometry2D.PointInPolygon(Path(i), p))
            {
                return true;
            }
        }

        return false;
    }

    public bool Overlaps(WorldShape other)
    {
        if (!BoundsOverlap(other))
        {
            return false;
        }

        if (IsCircle && other.IsCircle)
        {
            var r = Radius + other.Radius;
            return Vector2.DistanceSquared(Center, other.Center) <= r * r * (1f + 1e-5f);
        }

        if (IsCircle || other.IsCircle)
        {
            // Sorting the two by kind lets one loop serve both call orders.
            var circle = IsCircle ? this : other;
            var poly = IsCircle ? other : this;
            for (var i = 0; i < poly.PathCount; i++)
            {
                if (Geometry2D.CirclePolygonOverlap(circle.Center, circle.Radius, poly.Path(i)))
                {
                    return true;
                }
            }

            return false;
        }

        for (var i = 0; i < PathCount; i++)
        {
            for (var j = 0; j < other.PathCount; j++)
            {
                if (Geometry2D.PolygonsOverlap(Path(i), other.Path(j)))
                {
                    return true;
                }
            }
        }

        return false;
    }
}
