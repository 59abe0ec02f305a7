using System.Numerics;
using KnottyDays.Platform.Core;

namespace KnottyDays.Platform.Physics;

/// <summary>
/// Point queries over the enabled colliders of the running engine. "Topmost" means: the highest
/// sorting layer and order of a renderer on the collider's object (0 without one), and among equals
/// the one later in hierarchy order (drawn later).
/// </summary>
public static class Physics2D
{
    /// <summary>The topmost enabled collider under the world point, or null.</summary>
    public static Collider2D? HitTest(Vector2 worldPoint) => Engine.Current.Physics.HitTest(worldPoint);

    /// <summary>Every enabled collider under the world point, topmost first.</summary>
    public static Collider2D[] OverlapPointAll(Vector2 worldPoint)
    {
        var results = new List<Collider2D>();
        Engine.Current.Physics.OverlapPoint(worldPoint, results);
        return [.. results];
    }

    /// <summary>Fills <paramref name="results"/> with the colliders under the point, topmost first; returns their number.</summary>
    public static int OverlapPoint(Vector2 worldPoint, List<Collider2D> results)
    {
        ArgumentNullException.ThrowIfNull(results);
        return Engine.Current.Physics.OverlapPoint(worldPoint, results);
    }
}
