using System.Numerics;
using KnottyDays.Platform.Core;

namespace KnottyDays.Platform.Physics;

/// <summary>A circle of <see cref="Radius"/> around <see cref="Collider2D.Offset"/>, scaled by the larger of the object's x and y scale.</summary>
public sealed class CircleCollider2D : Collider2D
{
    [SerializeField]
    private float radius = 0.5f;

    public float Radius
    {
        get => radius;
        set
        {
            radius = Math.Max(0f, value);
            MarkShapeDirty();
        }
    }

    internal override void BuildShape(WorldShape shape, Matrix4x4 world)
    {
        var center = ToWorld(OffsetValue, world);
        var sx = new Vector2(world.M11, world.M12).Length();
        var sy = new Vector2(world.M21, world.M22).Length();
        shape.SetCircle(center, radius * MathF.Max(sx, sy));
    }
}
