/*
 * Stateless overlap tests on world-space points, all with a small tolerance so that rounding does
 * not lose a touch. Polygon pairs go through segment intersection first, then a containment check;
 * circles check the centre first, then the distance to the edges. Polygons are vertex spans whose
 * last point joins the first.
 */
using System.Numerics;

namespace KnottyDays.Platform.Physics;

/// <summary>Exact overlap tests between world-space shapes. Touching (a shared point) counts as overlapping.</summary>
internal static class Geometry2D
{
    private const float Eps = 1e-5f;

    public static float Cross(Vector2 o, Vector2 a, Vector2 b) => ((a.X - o.X) * (b.Y - o.Y)) - ((a.Y - o.Y) * (b.X - o.X));

    private static bool OnSegment(Vector2 a, Vector2 b, Vector2 p) =>
        p.X >= MathF.Min(a.X, b.X) - Eps && p.X <= MathF.Max(a.X, b.X) + Eps && p.Y >= MathF.Min(a.Y, b.Y) - Eps && p.Y <= MathF.Max(a.Y, b.Y) + Eps;

    private static int Orientation(Vector2 o, Vector2 a, Vector2 b)
    {
        var c = Cross(o, a, b);
        // The tolerance grows with the longer squared length, at least 1: at length 100 a cross
        // product up to 0.1 counts as collinear, about 0.001 off the line.
        var scale = MathF.Max(1f, MathF.Max((a - o).LengthSquared(), (b - o).LengthSquared()));
        return MathF.Abs(c) <= Eps * scale ? 0 : c > 0 ? 1 : -1;
    }

    /// <summary>True when segments ab and cd share a point (end points and collinear overlap included).</summary>
    public static bool SegmentsIntersect(Vector2 a, Vector2 b, Vector2 c, Vector2 d)
    {
        var o1 = Orientation(a, b, c);
        var o2 = Orientation(a, b, d);
        var o3 = Orientation(c, d, a);
        var o4 = Orientation(c, d, b);
        if (o1 != o2 && o3 != o4)
        {
            return true;
        }

        // Handles collinear segments: (0,0)-(2,0) and (1,0)-(3,0) give four zeros, and the range
        // check finds the shared part.
        return (o1 == 0 && OnSegment(a, b, c)) || (o2 == 0 && OnSegment(a, b, d)) || (o3 == 0 && OnSegment(c, d, a)) || (o4 == 0 && OnSegment(c, d, b));
    }

    /// <summary>Even-odd point in polygon; a point on an edge is inside.</summary>
    public static bool PointInPolygon(ReadOnlySpan<Vector2> poly, Vector2 p)
    {
        var inside = false;
        var n = poly.Length;
        for (int i = 0, j = n - 1; i < n; j = i++)
        {
            var a = poly[i];
            var b = poly[j];
            if (Orientation(a, b, p) == 0 && OnSegment(a, b, p))
            {
                return true;
            }

            // One end must be strictly above, so a vertex at the point's height is not counted
            // twice and horizontal edges never reach the division.
            if ((a.Y > p.Y) != (b.Y > p.Y))
            {
                var x = a.X + ((p.Y - a.Y) * (b.X - a.X) / (b.Y - a.Y));
                if (p.X < x)
                {
                    inside = !inside;
                }
            }
        }

        return inside;
    }

    /// <summary>Two simple polygons (concave allowed) overlap when an edge crosses or touches, or one holds the other.</summary>
    public static bool PolygonsOverlap(ReadOnlySpan<Vector2> a, ReadOnlySpan<Vector2> b)
    {
        if (a.Length < 3 || b.Length < 3)
        {
            return false;
        }

        for (int i = 0, pi = a.Length - 1; i < a.Length; pi = i++)
        {
            for (int j = 0, pj = b.Length - 1; j < b.Length; pj = j++)
            {
                if (SegmentsIntersect(a[pi], a[i], b[pj], b[j]))
                {
                    return true;
                }
            }
        }

        // With no edges meeting, one vertex of each polygon is enough to detect containment.
        return PointInPolygon(b, a[0]) || PointInPolygon(a, b[0]);
    }

    public static float DistanceToSegmentSquared(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        var len = ab.LengthSquared();
        // A zero-length segment acts as point a, avoiding division by zero.
        var t = len <= 0f ? 0f : Math.Clamp(Vector2.Dot(p - a, ab) / len, 0f, 1f);
        return Vector2.DistanceSquared(p, a + (ab * t));
    }

    public static bool CirclePolygonOverlap(Vector2 center, float radius, ReadOnlySpan<Vector2> poly)
    {
        if (poly.Length < 3)
        {
            return false;
        }

        // A small circle deep inside may be far from every edge, so the distance loop alone would
        // miss it.
        if (PointInPolygon(poly, center))
        {
            return true;
        }

        var r2 = (radius + Eps) * (radius + Eps);
        for (int i = 0, j = poly.Length - 1; i < poly.Length; j = i++)
        {
            if (DistanceToSegmentSquared(center, poly[j], poly[i]) <= r2)
            {
                return true;
            }
        }

        return false;
    }
}
