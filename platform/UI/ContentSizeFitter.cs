using KnottyDays.Platform.Core;

namespace KnottyDays.Platform.UI;

/// <summary>
/// Sizes its rectangle to its content each frame before drawing: to the preferred size of the layout
/// group on the same object (padding, children and spacing), or else of the text on it. A scroll
/// area's content grid uses one so that it grows with its cards.
/// </summary>
public sealed class ContentSizeFitter : Behaviour, ILayoutController
{
    [SerializeField]
    private FitMode horizontalFit;

    [SerializeField]
    private FitMode verticalFit;

    public FitMode HorizontalFit
    {
        get => horizontalFit;
        set => horizontalFit = value;
    }

    public FitMode VerticalFit
    {
        get => verticalFit;
        set => verticalFit = value;
    }

    public void ApplyLayout()
    {
        if (horizontalFit == FitMode.Unconstrained && verticalFit == FitMode.Unconstrained)
        {
            return;
        }

        var rt = (RectTransform)Transform;
        float width, height;
        if (GetComponent<LayoutGroup>() is { IsActiveAndEnabled: true } group)
        {
            var preferred = group.PreferredSize;
            width = preferred.X;
            height = preferred.Y;
        }
        else if (GetComponent<Text>() is { } text)
        {
            width = text.PreferredWidth;
            height = text.PreferredHeight;
        }
        else
        {
            return;
        }

        if (horizontalFit == FitMode.PreferredSize)
        {
            rt.SetSizeWithCurrentAnchors(RectAxis.Horizontal, width);
        }

        if (verticalFit == FitMode.PreferredSize)
        {
            rt.SetSizeWithCurrentAnchors(RectAxis.Vertical, height);
        }
    }

    internal override void Attach(SceneObject owner)
    {
        base.Attach(owner);
        RectTransform.EnsureOn(owner);
    }
}
