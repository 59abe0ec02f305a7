/*
 * Turns a local-space rectangle into four world-space corners for the collider base, which calls
 * BuildShape when the shape is read after a setting or the transform changed.
 */
using System.Numerics;
using KnottyDays.Platform.Core;

namespace KnottyDays.Platform.Physics;

/// <summary>A rectangle of <see cref="Size"/> around <see cref="Collider2D.Offset"/> in local space.</summary>
public sealed class BoxCollider2D : Collider2D
{
    [SerializeField]
    private Vector2 size = Vector2.One;

    public Vector2 Size
    {
        get => size;
        set
        {
            size = value;
            // Only flags the shape; the corners are recomputed at the next read of Shape.
            MarkShapeDirty();
        }
    }

    internal override void BuildShape(WorldShape shape, Matrix4x4 world)
    {
        var half = size * 0.5f;
        var o = OffsetValue;
        shape.BeginPolygons();
        shape.BeginPath();
        // Corners run around the rectangle: size (2, 1) with offset (1, 0) gives local x 0 to 2, y
        // -0.5 to 0.5.
        shape.AddPoint(ToWorld(o + new Vector2(-half.X, -half.Y), world));
        shape.AddPoint(ToWorld(o + new Vector2(half.X, -half.Y), world));
        shape.AddPoint(ToWorld(o + new Vector2(half.X, half.Y), world));
        shape.AddPoint(ToWorld(o + new Vector2(-half.X, half.Y), world));
        shape.FinishPolygons();
    }
}
