using System.Numerics;
using KnottyDays.Platform.Core;

namespace KnottyDays.Platform.Physics;

/// <summary>
/// Base of the 2D colliders. Shapes follow the object's full world transform (position, rotation,
/// scale, mirroring). There is no rigid-body simulation: colliders give hit tests and trigger contacts.
/// </summary>
public abstract class Collider2D : Behaviour
{
    [SerializeField]
    private bool isTrigger;

    [SerializeField]
    private Vector2 offset;

    private readonly WorldShape _shape = new();
    private int _shapeVersion = -1;
    private bool _shapeDirty = true;

    internal int id;
    internal int queryOrder;

    // Slot in the physics world's sweep array while taking part, else -1.
    internal int sweepIndex = -1;

    // Bumped each time the world shape is rebuilt: the sweep sees from it that nothing moved.
    internal int shapeStamp;

    /// <summary>A trigger reports enter and exit contacts with every collider it overlaps.</summary>
    public bool IsTrigger
    {
        get => isTrigger;
        set
        {
            if (value == isTrigger)
            {
                return;
            }

            isTrigger = value;
            if (sweepIndex >= 0)
            {
                Engine.Physics.TriggerChanged(this, value);
            }
        }
    }

    /// <summary>Shift of the shape in the object's local space.</summary>
    public Vector2 Offset
    {
        get => offset;
        set
        {
            offset = value;
            MarkShapeDirty();
        }
    }

    /// <summary>World-space bounding box of the shape.</summary>
    public Bounds Bounds
    {
        get
        {
            var s = Shape;
            return Bounds.FromMinMax(new Vector3(s.Min, Transform.Position.Z), new Vector3(s.Max, Transform.Position.Z));
        }
    }

    /// <summary>True when the world point lies inside the shape or on its border.</summary>
    public bool OverlapPoint(Vector2 worldPoint) => Shape.ContainsPoint(worldPoint);

    /// <summary>True when this shape and another share a point (touching counts).</summary>
    public bool IsTouching(Collider2D other)
    {
        ArgumentNullException.ThrowIfNull(other);
        return Shape.Overlaps(other.Shape);
    }

    internal WorldShape Shape
    {
        get
        {
            var t = Transform;
            if (_shapeDirty || _shapeVersion != t.Version)
            {
                BuildShape(_shape, t.LocalToWorldMatrix);
                shapeStamp++;
                _shapeVersion = t.Version;
                _shapeDirty = false;
            }

            return _shape;
        }
    }

    private protected Vector2 OffsetValue => offset;

    /// <summary>Call after changing a shape setting so the world shape is rebuilt.</summary>
    private protected void MarkShapeDirty() => _shapeDirty = true;

    internal abstract void BuildShape(WorldShape shape, Matrix4x4 world);

    private protected static Vector2 ToWorld(Vector2 local, in Matrix4x4 world)
    {
        var p = Vector3.Transform(new Vector3(local, 0f), world);
        return new Vector2(p.X, p.Y);
    }

    protected internal override void OnDeserialized() => MarkShapeDirty();

    internal override void EngineEnable() => Engine.Physics.Add(this);

    internal override void EngineDisable() => Engine.Physics.Remove(this);
}
