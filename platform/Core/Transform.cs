using System.Numerics;
using KnottyDays.Platform.Diagnostics;

namespace KnottyDays.Platform.Core;

/// <summary>
/// Position, rotation and scale of a scene object relative to its parent, and its children in sibling
/// order. World matrices are cached and recomputed only after a change above or at this node.
/// Rotations follow the usual 2D-engine convention: Euler angles in degrees applied z, then x, then y,
/// so a half-turn about y mirrors the object (its local x axis points along world -x).
/// A rectangle transform for UI elements derives from this class and replaces the object's transform.
/// </summary>
public class Transform : Component
{
    internal Transform? parent;
    internal readonly List<Transform> children = [];

    [SerializeField]
    private Vector3 localPosition;

    [SerializeField]
    private Quaternion localRotation = Quaternion.Identity;

    [SerializeField]
    private Vector3 localScale = Vector3.One;

    private Vector3? _eulerHint;
    private Matrix4x4 _localToWorld = Matrix4x4.Identity;
    private Matrix4x4 _worldToLocal = Matrix4x4.Identity;
    private bool _worldDirty = true;
    private bool _inverseDirty = true;

    /// <summary>Whether the last <see cref="SetParent"/> kept the world placement (a rectangle transform keeps its anchored position otherwise).</summary>
    internal bool keptWorldOnParentChange;

    /// <summary>Changes every time this transform's world matrix changes (colliders use it to re-shape lazily).</summary>
    internal int Version { get; private set; }

    /// <summary>The parent transform, or null for a root. Setting keeps the world placement.</summary>
    public Transform? Parent
    {
        get => parent;
        set => SetParent(value, true);
    }

    /// <summary>The topmost transform above this one (itself for a root).</summary>
    public Transform Root
    {
        get
        {
            var t = this;
            while (t.parent is not null)
            {
                t = t.parent;
            }

            return t;
        }
    }

    public int ChildCount => children.Count;

    /// <summary>The children in sibling order.</summary>
    public IReadOnlyList<Transform> Children => children;

    public Transform GetChild(int index) => children[index];

    public Vector3 LocalPosition
    {
        get => localPosition;
        set
        {
            localPosition = value;
            MarkDirty();
        }
    }

    public Quaternion LocalRotation
    {
        get => localRotation;
        set
        {
            localRotation = Quaternion.Normalize(value);
            _eulerHint = null;
            MarkDirty();
        }
    }

    /// <summary>Local rotation as Euler angles in degrees; the value set is read back as set.</summary>
    public Vector3 LocalEulerAngles
    {
        get => _eulerHint ?? EulerMath.ToEuler(localRotation);
        set
        {
            localRotation = EulerMath.FromEuler(value);
            _eulerHint = value;
            MarkDirty();
        }
    }

    public Vector3 LocalScale
    {
        get => localScale;
        set
        {
            localScale = value;
            MarkDirty();
        }
    }

    /// <summary>World position.</summary>
    public Vector3 Position
    {
        get => LocalToWorldMatrix.Translation;
        set
        {
            localPosition = parent is null ? value : Vector3.Transform(value, parent.WorldToLocalMatrix);
            MarkDirty();
        }
    }

    /// <summary>World rotation.</summary>
    public Quaternion Rotation
    {
        get => parent is null ? localRotation : Quaternion.Normalize(parent.Rotation * localRotation);
        set
        {
            localRotation = parent is null ? Quaternion.Normalize(value) : Quaternion.Normalize(Quaternion.Inverse(parent.Rotation) * value);
            _eulerHint = null;
            MarkDirty();
        }
    }

    /// <summary>World rotation as Euler angles in degrees.</summary>
    public Vector3 EulerAngles
    {
        get => parent is null ? LocalEulerAngles : EulerMath.ToEuler(Rotation);
        set => Rotation = EulerMath.FromEuler(value);
    }

    /// <summary>World scale as the product of the scales on the way up (exact without rotated, non-uniform parents).</summary>
    public Vector3 LossyScale => parent is null ? localScale : parent.LossyScale * localScale;

    public Matrix4x4 LocalToWorldMatrix
    {
        get
        {
            if (_worldDirty)
            {
                var local = Matrix4x4.CreateScale(localScale) * Matrix4x4.CreateFromQuaternion(localRotation) * Matrix4x4.CreateTranslation(localPosition);
                _localToWorld = parent is null ? local : local * parent.LocalToWorldMatrix;
                _worldDirty = false;
            }

            return _localToWorld;
        }
    }

    public Matrix4x4 WorldToLocalMatrix
    {
        get
        {
            if (_inverseDirty || _worldDirty)
            {
                var world = LocalToWorldMatrix;
                _worldToLocal = Matrix4x4.Invert(world, out var inverse) ? inverse : Matrix4x4.Identity;
                _inverseDirty = false;
            }

            return _worldToLocal;
        }
    }

    /// <summary>The object's local x axis in world space.</summary>
    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);

    /// <summary>The object's local y axis in world space.</summary>
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    /// <summary>The object's local z axis in world space.</summary>
    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);

    public Vector3 TransformPoint(Vector3 point) => Vector3.Transform(point, LocalToWorldMatrix);

    public Vector3 InverseTransformPoint(Vector3 point) => Vector3.Transform(point, WorldToLocalMatrix);

    /// <summary>A direction from local to world space, rotation only.</summary>
    public Vector3 TransformDirection(Vector3 direction) => Vector3.Transform(direction, Rotation);

    public Vector3 InverseTransformDirection(Vector3 direction) => Vector3.Transform(direction, Quaternion.Inverse(Rotation));

    /// <summary>A vector from local to world space, with scale and rotation.</summary>
    public Vector3 TransformVector(Vector3 vector) => Vector3.TransformNormal(vector, LocalToWorldMatrix);

    /// <summary>Moves the object; in <see cref="Space.Self"/> along its own (rotated, mirrored) axes.</summary>
    public void Translate(Vector3 translation, Space relativeTo = Space.Self)
    {
        Position += relativeTo == Space.Self ? TransformDirection(translation) : translation;
    }

    public void Translate(float x, float y, float z, Space relativeTo = Space.Self) => Translate(new Vector3(x, y, z), relativeTo);

    /// <summary>Turns the object by Euler angles in degrees, about its own axes or the world's.</summary>
    public void Rotate(Vector3 eulerDegrees, Space relativeTo = Space.Self)
    {
        var delta = EulerMath.FromEuler(eulerDegrees);
        if (relativeTo == Space.Self)
        {
            LocalRotation = localRotation * delta;
        }
        else
        {
            Rotation = delta * Rotation;
        }
    }

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    public void SetLocalPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        localPosition = position;
        localRotation = Quaternion.Normalize(rotation);
        _eulerHint = null;
        MarkDirty();
    }

    /// <summary>True when this transform is <paramref name="other"/> or below it.</summary>
    public bool IsChildOf(Transform? other)
    {
        for (var t = this; t is not null; t = t.parent)
        {
            if (ReferenceEquals(t, other))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// Moves this object under <paramref name="newParent"/> (null: to the root of its scene), as the last
    /// child. With <paramref name="worldPositionStays"/> the world placement is kept and the local values
    /// change; without it the local values are kept. Parenting an object under itself or its own
    /// descendant is refused with an error.
    /// </summary>
    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        if (ReferenceEquals(newParent, parent))
        {
            return;
        }

        if (IsDestroyed || SceneObject.destroying)
        {
            Log.Warning($"Cannot move '{Name}': it is destroyed.");
            return;
        }

        if (newParent is not null && newParent.IsChildOf(this))
        {
            Log.Error($"Cannot put '{Name}' under '{newParent.Name}': it would become its own ancestor.");
            return;
        }

        if (newParent is not null && (newParent.IsDestroyed || newParent.SceneObject.destroying))
        {
            Log.Error($"Cannot put '{Name}' under '{newParent.Name}': that object is destroyed.");
            return;
        }

        var worldPosition = Position;
        var worldRotation = Rotation;
        var worldScale = LossyScale;

        var oldParent = parent;
        DetachFromParent();
        if (newParent is null)
        {
            SceneObject.scene.roots.Add(SceneObject);
        }
        else
        {
            parent = newParent;
            newParent.children.Add(this);
            if (!ReferenceEquals(newParent.SceneObject.scene, SceneObject.scene))
            {
                SetSceneRecursive(this, newParent.SceneObject.scene);
            }
        }

        if (worldPositionStays)
        {
            localPosition = newParent is null ? worldPosition : Vector3.Transform(worldPosition, newParent.WorldToLocalMatrix);
            localRotation = newParent is null ? worldRotation : Quaternion.Normalize(Quaternion.Inverse(newParent.Rotation) * worldRotation);
            var parentScale = newParent?.LossyScale ?? Vector3.One;
            localScale = new Vector3(SafeDivide(worldScale.X, parentScale.X), SafeDivide(worldScale.Y, parentScale.Y), SafeDivide(worldScale.Z, parentScale.Z));
            _eulerHint = null;
        }

        keptWorldOnParentChange = worldPositionStays;
        MarkDirty();
        OnParentChanged();
        oldParent?.OnChildrenChanged();
        newParent?.OnChildrenChanged();
        Engine.Lifecycle.OnHierarchyStateChanged(SceneObject);
    }

    private static float SafeDivide(float a, float b) => b == 0f ? a : a / b;

    internal static void SetSceneRecursive(Transform t, Scene scene)
    {
        t.SceneObject.scene = scene;
        foreach (var child in t.children)
        {
            SetSceneRecursive(child, scene);
        }
    }

    /// <summary>Removes this transform from its parent's children or its scene's roots.</summary>
    internal void DetachFromParent()
    {
        if (parent is not null)
        {
            parent.children.Remove(this);
            parent = null;
        }
        else
        {
            SceneObject.scene.roots.Remove(SceneObject);
        }
    }

    private List<Transform>? SiblingTransforms => parent?.children;

    /// <summary>Index among the siblings (for a root: among the scene's roots).</summary>
    public int GetSiblingIndex() => parent is not null ? parent.children.IndexOf(this) : SceneObject.scene.roots.IndexOf(SceneObject);

    /// <summary>Moves this transform to a sibling index (clamped to the valid range).</summary>
    public void SetSiblingIndex(int index)
    {
        var current = GetSiblingIndex();
        if (current < 0)
        {
            return;
        }

        var siblings = SiblingTransforms;
        var count = siblings?.Count ?? SceneObject.scene.roots.Count;
        index = Math.Clamp(index, 0, count - 1);
        if (index == current)
        {
            return;
        }

        if (siblings is not null)
        {
            siblings.RemoveAt(current);
            siblings.Insert(index, this);
            parent!.OnChildrenChanged();
        }
        else
        {
            var roots = SceneObject.scene.roots;
            roots.RemoveAt(current);
            roots.Insert(index, SceneObject);
        }

        OnSiblingOrderChanged();
    }

    public void SetAsFirstSibling() => SetSiblingIndex(0);

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    /// <summary>
    /// Finds a descendant by path of names ("Door/Handle"), inactive ones included; null when a step is missing.
    /// </summary>
    public Transform? Find(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        var current = this;
        var rest = path.AsSpan();
        while (rest.Length > 0)
        {
            var slash = rest.IndexOf('/');
            var segment = slash < 0 ? rest : rest[..slash];
            rest = slash < 0 ? [] : rest[(slash + 1)..];
            if (segment.Length == 0)
            {
                continue;
            }

            Transform? next = null;
            foreach (var child in current.children)
            {
                if (segment.SequenceEqual(child.SceneObject.Name))
                {
                    next = child;
                    break;
                }
            }

            if (next is null)
            {
                return null;
            }

            current = next;
        }

        return current;
    }

    /// <summary>The path of names from the root down to this object ("Level/Drawer/Door").</summary>
    public string GetPath() => parent is null ? Name : parent.GetPath() + "/" + Name;

    /// <summary>Marks this world matrix and all below it as stale.</summary>
    protected internal void MarkDirty()
    {
        Version++;
        _worldDirty = true;
        _inverseDirty = true;
        foreach (var child in children)
        {
            child.MarkDirty();
        }

        OnTransformChanged();
    }

    /// <summary>Called when this transform's world placement changed (a rectangle transform re-lays out here).</summary>
    protected virtual void OnTransformChanged()
    {
    }

    /// <summary>Called after this transform moved under another parent.</summary>
    protected virtual void OnParentChanged()
    {
    }

    /// <summary>Called when a child was added, removed or moved among its siblings.</summary>
    protected virtual void OnChildrenChanged()
    {
    }

    internal void NotifyChildrenChanged() => OnChildrenChanged();

    /// <summary>Called after this transform's sibling index changed.</summary>
    protected virtual void OnSiblingOrderChanged()
    {
    }

    /// <summary>Copies placement and hierarchy links to the transform that replaces this one.</summary>
    internal void ReplaceWith(Transform replacement)
    {
        replacement.localPosition = localPosition;
        replacement.localRotation = localRotation;
        replacement.localScale = localScale;
        replacement._eulerHint = _eulerHint;
        replacement.parent = parent;
        replacement.children.AddRange(children);
        foreach (var child in children)
        {
            child.parent = replacement;
        }

        if (parent is not null)
        {
            var index = parent.children.IndexOf(this);
            parent.children[index] = replacement;
        }

        children.Clear();
        parent = null;
        replacement.MarkDirty();
    }

    protected internal override void OnDeserialized()
    {
        localRotation = localRotation == default ? Quaternion.Identity : Quaternion.Normalize(localRotation);
        _eulerHint = null;
        MarkDirty();
    }
}
