using System.Numerics;
using KnottyDays.Platform.Core;
using KnottyDays.Platform.Typography;

namespace KnottyDays.Platform.UI;

/// <summary>
/// Base of the layout groups: places the active children of its object inside its rectangle less
/// <see cref="Padding"/>, the block of children aligned by <see cref="ChildAlignment"/>. Children are
/// anchored to the top-left corner of the group as they are placed. Runs every frame before drawing.
/// </summary>
public abstract class LayoutGroup : Behaviour, ILayoutController
{
    [SerializeField]
    private RectOffset padding = new();

    [SerializeField]
    private TextAnchor childAlignment = TextAnchor.UpperLeft;

    private protected readonly List<RectTransform> layoutChildren = new(16);

    public RectOffset Padding
    {
        get => padding;
        set => padding = value ?? new RectOffset();
    }

    public TextAnchor ChildAlignment
    {
        get => childAlignment;
        set => childAlignment = value;
    }

    public RectTransform RectTransform => (RectTransform)Transform;

    /// <summary>The size the group needs for its children: padding, children and spacing.</summary>
    public Vector2 PreferredSize
    {
        get
        {
            CollectChildren();
            var size = ComputePreferredSize();
            layoutChildren.Clear();
            return size;
        }
    }

    public void ApplyLayout()
    {
        CollectChildren();
        if (layoutChildren.Count > 0)
        {
            Arrange();
        }

        layoutChildren.Clear();
    }

    /// <summary>Places <see cref="layoutChildren"/>.</summary>
    private protected abstract void Arrange();

    private protected abstract Vector2 ComputePreferredSize();

    /// <summary>Horizontal (0, 0.5, 1) and vertical (0 top, 0.5, 1 bottom) alignment fractions.</summary>
    private protected Vector2 AlignmentFractions => new((int)childAlignment % 3 * 0.5f, (int)childAlignment / 3 * 0.5f);

    /// <summary>Puts a child with its top-left corner <paramref name="x"/>, <paramref name="y"/> inside the group's top-left corner.</summary>
    private protected static void Place(RectTransform child, float x, float y, float width, float height)
    {
        child.SetInsetAndSizeFromParentEdge(RectEdge.Left, x, width);
        child.SetInsetAndSizeFromParentEdge(RectEdge.Top, y, height);
    }

    private void CollectChildren()
    {
        layoutChildren.Clear();
        var children = Transform.children;
        for (var i = 0; i < children.Count; i++)
        {
            if (children[i] is RectTransform rt && rt.SceneObject.ActiveInHierarchy)
            {
                layoutChildren.Add(rt);
            }
        }
    }

    internal override void Attach(SceneObject owner)
    {
        base.Attach(owner);
        RectTransform.EnsureOn(owner);
    }
}
