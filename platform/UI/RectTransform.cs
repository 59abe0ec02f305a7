using System.Numerics;
using KnottyDays.Platform.Core;
using KnottyDays.Platform.Rendering;

namespace KnottyDays.Platform.UI;

/// <summary>
/// The transform of a UI element: a rectangle placed inside its parent's rectangle by anchors.
/// <para>
/// The anchors (<see cref="AnchorMin"/>, <see cref="AnchorMax"/>) are fractions of the parent's
/// rectangle; <see cref="SizeDelta"/> is the size beyond the anchors' span (the whole size when both
/// anchors coincide); <see cref="AnchoredPosition"/> is the pivot's offset from the anchor reference
/// point (the anchors' span interpolated by the pivot); <see cref="Pivot"/> is the point the element
/// turns and scales about, as a fraction of its own rectangle from its bottom-left corner. Units are
/// canvas units, y up. A parent that is not a rectangle counts as an empty rectangle at its origin.
/// </para>
/// <para>
/// The local position and the anchored position always agree: moving the object (a tween on its local
/// position, for example) changes the anchored position, and a change of the parent's rectangle, of
/// the anchors or of the pivot keeps the anchored position and moves the object.
/// </para>
/// </summary>
public class RectTransform : Transform
{
    [SerializeField]
    private Vector2 anchorMin = new(0.5f, 0.5f);

    [SerializeField]
    private Vector2 anchorMax = new(0.5f, 0.5f);

    [SerializeField]
    private Vector2 anchoredPosition;

    [SerializeField]
    private Vector2 sizeDelta = new(100f, 100f);

    [SerializeField]
    private Vector2 pivot = new(0.5f, 0.5f);

    // The anchor reference point the current local position was computed against, the local x/y last
    // seen, and the parent that belonged to: together they tell an outside move from a re-layout.
    // Reparenting keeps the world placement when asked to, and the anchored position otherwise.
    private Vector2 _anchorRef;
    private Vector2 _lastLocal;
    private Transform? _syncedParent;
    private bool _syncing;
    private Vector2 _size = new(100f, 100f);

    /// <summary>Changes whenever this rectangle's size or pivot changes (graphics rebuild their geometry then).</summary>
    internal int RectVersion { get; private set; }

    public Vector2 AnchorMin
    {
        get => anchorMin;
        set
        {
            if (anchorMin != value)
            {
                anchorMin = value;
                Relayout();
            }
        }
    }

    public Vector2 AnchorMax
    {
        get => anchorMax;
        set
        {
            if (anchorMax != value)
            {
                anchorMax = value;
                Relayout();
            }
        }
    }

    /// <summary>The pivot's offset from the anchor reference point, in the parent's canvas units.</summary>
    public Vector2 AnchoredPosition
    {
        get => anchoredPosition;
        set
        {
            anchoredPosition = value;
            WriteLocalPosition();
        }
    }

    /// <summary>Size beyond the anchors' span: the element's size when both anchors are one point.</summary>
    public Vector2 SizeDelta
    {
        get => sizeDelta;
        set
        {
            if (sizeDelta != value)
            {
                sizeDelta = value;
                UpdateSize();
            }
        }
    }

    /// <summary>The point the element is placed, turned and scaled by, as a fraction of its rectangle (0,0 bottom left).</summary>
    public Vector2 Pivot
    {
        get => pivot;
        set
        {
            if (pivot != value)
            {
                pivot = value;
                Relayout();
                RectVersion++;
                RelayoutChildren();
            }
        }
    }

    /// <summary>The lower-left corner's offset from the lower-left anchor.</summary>
    public Vector2 OffsetMin
    {
        get => anchoredPosition - (sizeDelta * pivot);
        set
        {
            var offset = value - OffsetMin;
            sizeDelta -= offset;
            anchoredPosition += offset * (Vector2.One - pivot);
            WriteLocalPosition();
            UpdateSize();
        }
    }

    /// <summary>The upper-right corner's offset from the upper-right anchor.</summary>
    public Vector2 OffsetMax
    {
        get => anchoredPosition + (sizeDelta * (Vector2.One - pivot));
        set
        {
            var offset = value - OffsetMax;
            sizeDelta += offset;
            anchoredPosition += offset * pivot;
            WriteLocalPosition();
            UpdateSize();
        }
    }

    /// <summary>The rectangle in local space: its lower-left corner relative to the pivot, and its size.</summary>
    public Rect Rect => new(-pivot.X * _size.X, -pivot.Y * _size.Y, _size.X, _size.Y);

    /// <summary>The rectangle's size (<see cref="Rect"/>'s size).</summary>
    public Vector2 Size => _size;

    /// <summary>Sets the anchored position and the size in one go.</summary>
    public void Set(Vector2 position, Vector2 size)
    {
        anchoredPosition = position;
        WriteLocalPosition();
        SizeDelta = size;
    }

    /// <summary>
    /// The four corners in world space, in the order bottom left, top left, top right, bottom right.
    /// </summary>
    public void GetWorldCorners(Span<Vector3> corners)
    {
        if (corners.Length < 4)
        {
            throw new ArgumentException("Four corners are needed.", nameof(corners));
        }

        GetLocalCorners(corners);
        var m = LocalToWorldMatrix;
        for (var i = 0; i < 4; i++)
        {
            corners[i] = Vector3.Transform(corners[i], m);
        }
    }

    /// <summary>The four corners in world space (bottom left, top left, top right, bottom right).</summary>
    public Vector3[] GetWorldCorners()
    {
        var corners = new Vector3[4];
        GetWorldCorners(corners);
        return corners;
    }

    /// <summary>The four corners in local space, in the order bottom left, top left, top right, bottom right.</summary>
    public void GetLocalCorners(Span<Vector3> corners)
    {
        if (corners.Length < 4)
        {
            throw new ArgumentException("Four corners are needed.", nameof(corners));
        }

        var r = Rect;
        corners[0] = new Vector3(r.XMin, r.YMin, 0f);
        corners[1] = new Vector3(r.XMin, r.YMax, 0f);
        corners[2] = new Vector3(r.XMax, r.YMax, 0f);
        corners[3] = new Vector3(r.XMax, r.YMin, 0f);
    }

    /// <summary>Makes the size along one axis <paramref name="size"/> while keeping the anchors.</summary>
    public void SetSizeWithCurrentAnchors(RectAxis axis, float size)
    {
        var parentSize = ParentSize();
        var i = (int)axis;
        var d = sizeDelta;
        var span = i == 0 ? (anchorMax.X - anchorMin.X) * parentSize.X : (anchorMax.Y - anchorMin.Y) * parentSize.Y;
        if (i == 0)
        {
            d.X = size - span;
        }
        else
        {
            d.Y = size - span;
        }

        SizeDelta = d;
    }

    /// <summary>
    /// Anchors the element to one edge of its parent, <paramref name="inset"/> units inside it, with
    /// <paramref name="size"/> along that axis (layout groups place their children this way).
    /// </summary>
    public void SetInsetAndSizeFromParentEdge(RectEdge edge, float inset, float size)
    {
        var vertical = edge is RectEdge.Top or RectEdge.Bottom;
        var end = edge is RectEdge.Top or RectEdge.Right;
        var anchor = end ? 1f : 0f;
        var aMin = anchorMin;
        var aMax = anchorMax;
        var d = sizeDelta;
        var p = anchoredPosition;
        if (vertical)
        {
            aMin.Y = anchor;
            aMax.Y = anchor;
            d.Y = size;
            p.Y = end ? -inset - (size * (1f - pivot.Y)) : inset + (size * pivot.Y);
        }
        else
        {
            aMin.X = anchor;
            aMax.X = anchor;
            d.X = size;
            p.X = end ? -inset - (size * (1f - pivot.X)) : inset + (size * pivot.X);
        }

        anchorMin = aMin;
        anchorMax = aMax;
        sizeDelta = d;
        anchoredPosition = p;
        Relayout();
    }

    /// <summary>
    /// A screen point (logical pixels, origin bottom left) in this rectangle's local x/y, through its
    /// canvas's event camera; false when the rectangle is squashed flat (scale zero).
    /// </summary>
    public bool ScreenPointToLocal(Vector2 screenPoint, out Vector2 localPoint) => UIPointer.ScreenToLocal(this, screenPoint, out localPoint);

    /// <summary>The world point on this rectangle's plane under a screen point (its canvas's world: screen pixels for overlay canvases).</summary>
    public Vector3 ScreenPointToWorld(Vector2 screenPoint)
    {
        var camera = SceneObject.GetComponentInParent<Canvas>()?.EventCamera;
        if (camera is null)
        {
            return new Vector3(screenPoint, Position.Z);
        }

        var world = camera.ScreenToWorldPoint(new Vector3(screenPoint, 0f));
        return new Vector3(world.X, world.Y, Position.Z);
    }

    /// <summary>True when a screen point falls inside this rectangle, seen through <paramref name="camera"/> (null: the screen is the world, as for overlay canvases).</summary>
    public bool ContainsScreenPoint(Vector2 screenPoint, Camera? camera)
    {
        var world = camera is null ? new Vector3(screenPoint, 0f) : camera.ScreenToWorldPoint(new Vector3(screenPoint, 0f));
        return Rect.Contains(WorldToLocal2D(world));
    }

    /// <summary>A world point projected onto this rectangle's plane, in local x/y.</summary>
    internal Vector2 WorldToLocal2D(Vector3 world)
    {
        // Project along z: UI planes face the camera, so ignore the depth of the point.
        var m = LocalToWorldMatrix;
        var det = (m.M11 * m.M22) - (m.M12 * m.M21);
        if (det == 0f)
        {
            return new Vector2(float.NaN, float.NaN);
        }

        var dx = world.X - m.M41;
        var dy = world.Y - m.M42;
        return new Vector2(((dx * m.M22) - (dy * m.M21)) / det, ((dy * m.M11) - (dx * m.M12)) / det);
    }

    /// <summary>Gives an object a rectangle transform (UI components need one) unless it has one.</summary>
    internal static void EnsureOn(SceneObject owner)
    {
        if (owner.Transform is not RectTransform)
        {
            owner.AddComponent<RectTransform>();
        }
    }

    private Vector2 ParentSize() => parent is RectTransform p ? p._size : Vector2.Zero;

    private Vector2 ComputeAnchorRef()
    {
        if (parent is not RectTransform p)
        {
            return Vector2.Zero;
        }

        var size = p._size;
        var min = -p.pivot * size;
        var refMin = min + (anchorMin * size);
        var refMax = min + (anchorMax * size);
        return refMin + ((refMax - refMin) * pivot);
    }

    private Vector2 ComputeSize()
    {
        var parentSize = ParentSize();
        return ((anchorMax - anchorMin) * parentSize) + sizeDelta;
    }

    /// <summary>Places the object from the anchored position against the current anchor reference.</summary>
    private void WriteLocalPosition()
    {
        _anchorRef = ComputeAnchorRef();
        _syncedParent = parent;
        var local = LocalPosition;
        var xy = _anchorRef + anchoredPosition;
        _lastLocal = xy;
        if (local.X != xy.X || local.Y != xy.Y)
        {
            _syncing = true;
            try
            {
                LocalPosition = new Vector3(xy, local.Z);
            }
            finally
            {
                _syncing = false;
            }
        }
    }

    private void Relayout()
    {
        WriteLocalPosition();
        UpdateSize();
    }

    private void UpdateSize()
    {
        var size = ComputeSize();
        if (size == _size)
        {
            return;
        }

        _size = size;
        RectVersion++;
        RelayoutChildren();
    }

    private static void SetSyncing(RectTransform rect, bool on)
    {
        rect._syncing = on;
        var list = rect.children;
        for (var i = 0; i < list.Count; i++)
        {
            if (list[i] is RectTransform child)
            {
                SetSyncing(child, on);
            }
        }
    }

    private void RelayoutChildren()
    {
        var list = children;
        for (var i = 0; i < list.Count; i++)
        {
            if (list[i] is RectTransform child)
            {
                child.Relayout();
            }
        }
    }

    protected override void OnTransformChanged()
    {
        if (_syncing || !ReferenceEquals(parent, _syncedParent))
        {
            return;
        }

        var local = LocalPosition;
        if (local.X != _lastLocal.X || local.Y != _lastLocal.Y)
        {
            _lastLocal = new Vector2(local.X, local.Y);
            anchoredPosition = _lastLocal - _anchorRef;
        }
    }

    protected override void OnParentChanged()
    {
        var local = LocalPosition;
        var newRef = ComputeAnchorRef();
        if (keptWorldOnParentChange)
        {
            // The world placement was kept: the anchored position follows from it.
            anchoredPosition = new Vector2(local.X, local.Y) - newRef;
        }

        WriteLocalPosition();
        UpdateSize();
    }

    internal override void Attach(SceneObject owner)
    {
        base.Attach(owner);
        var local = LocalPosition;
        _anchorRef = ComputeAnchorRef();
        _syncedParent = parent;
        _lastLocal = new Vector2(local.X, local.Y);
        anchoredPosition = _lastLocal - _anchorRef;
        _size = ComputeSize();
        RectVersion++;
        RelayoutChildren();
    }

    protected internal override void OnDeserialized()
    {
        // Loading marks the whole subtree moved. The children's saved anchored positions were just
        // written too, but their anchor references are still those of before: deriving anchored
        // positions from local ones now would shift every child anchored off-centre (a copied button's
        // corner badge). They keep their anchored positions and are placed from them below.
        SetSyncing(this, true);
        try
        {
            base.OnDeserialized();
            _size = ComputeSize();
            RectVersion++;
            WriteLocalPosition();
        }
        finally
        {
            SetSyncing(this, false);
        }

        RelayoutChildren();
    }
}
