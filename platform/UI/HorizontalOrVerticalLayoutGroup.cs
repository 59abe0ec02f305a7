/*
 * Lines children up along a main axis, which IsVertical selects, and aligns or stretches them on
 * the cross axis. The same arithmetic serves both directions: sizes are mapped to main and cross,
 * computed, then mapped back to x and y. ComputePreferredSize adds up what the children take now,
 * and Arrange divides the current rectangle among them through Place. Both expect layoutChildren
 * to be filled beforehand.
 */
using System.Numerics;
using KnottyDays.Platform.Core;

namespace KnottyDays.Platform.UI;

/// <summary>
/// Lines the children up along one axis with <see cref="Spacing"/> between them. Children keep their
/// own sizes unless the group controls them: <see cref="ChildControlWidth"/> / <see cref="ChildControlHeight"/>
/// share the free length of the main axis equally or fill the cross axis.
/// </summary>
public abstract class HorizontalOrVerticalLayoutGroup : LayoutGroup
{
    [SerializeField]
    private float spacing;

    [SerializeField]
    private bool childControlWidth;

    [SerializeField]
    private bool childControlHeight;

    public float Spacing
    {
        get => spacing;
        set => spacing = value;
    }

    public bool ChildControlWidth
    {
        get => childControlWidth;
        set => childControlWidth = value;
    }

    public bool ChildControlHeight
    {
        get => childControlHeight;
        set => childControlHeight = value;
    }

    private protected abstract bool IsVertical { get; }

    private protected override Vector2 ComputePreferredSize()
    {
        var main = 0f;
        var cross = 0f;
        // Uses the children's current sizes even when the group controls them. Heights 40, 60 and
        // 50 with spacing 10 give a vertical main length of 150 + 20 = 170, before padding.
        for (var i = 0; i < layoutChildren.Count; i++)
        {
            var size = layoutChildren[i].Size;
            main += IsVertical ? size.Y : size.X;
            cross = MathF.Max(cross, IsVertical ? size.X : size.Y);
        }

        // The lower bound of 0 keeps an empty group from subtracting a spacing.
        main += spacing * Math.Max(0, layoutChildren.Count - 1);
        return IsVertical
            ? new Vector2(cross + Padding.Horizontal, main + Padding.Vertical)
            : new Vector2(main + Padding.Horizontal, cross + Padding.Vertical);
    }

    private protected override void Arrange()
    {
        var size = RectTransform.Size;
        var innerW = size.X - Padding.Horizontal;
        var innerH = size.Y - Padding.Vertical;
        var count = layoutChildren.Count;
        var controlMain = IsVertical ? childControlHeight : childControlWidth;
        var controlCross = IsVertical ? childControlWidth : childControlHeight;
        var innerMain = IsVertical ? innerH : innerW;
        var innerCross = IsVertical ? innerW : innerH;
        // An inner length of 320 with 3 children and spacing 10 gives (320 - 20) / 3 = 100 each.
        // With no children this is a float division by zero, which does not throw, and the result
        // goes unused because the loops do not run.
        var shared = (innerMain - (spacing * (count - 1))) / count;

        var total = 0f;
        for (var i = 0; i < count; i++)
        {
            var s = layoutChildren[i].Size;
            total += controlMain ? shared : IsVertical ? s.Y : s.X;
        }

        total += spacing * (count - 1);
        var align = AlignmentFractions;
        // Only leftover length is distributed by alignment. When the group controls the main axis,
        // the total fills the inner length, so this is about 0 and alignment has no visible effect
        // there.
        var pos = (innerMain - total) * (IsVertical ? align.Y : align.X);
        for (var i = 0; i < count; i++)
        {
            var child = layoutChildren[i];
            var s = child.Size;
            var mainSize = controlMain ? shared : IsVertical ? s.Y : s.X;
            var crossSize = controlCross ? innerCross : IsVertical ? s.X : s.Y;
            // A child stretched across leaves no free space, so its offset is 0; otherwise each
            // child is aligned by its own size.
            var crossPos = (innerCross - crossSize) * (IsVertical ? align.X : align.Y);
            if (IsVertical)
            {
                Place(child, Padding.Left + crossPos, Padding.Top + pos, crossSize, mainSize);
            }
            else
            {
                Place(child, Padding.Left + pos, Padding.Top + crossPos, mainSize, crossSize);
            }

            pos += mainSize + spacing;
        }
    }
}
