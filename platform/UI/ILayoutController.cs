namespace KnottyDays.Platform.UI;

/// <summary>
/// A component that places or sizes UI rectangles once per frame before drawing, parents before
/// children (layout groups, content size fitters). The component must be a behaviour to run.
/// </summary>
public interface ILayoutController
{
    void ApplyLayout();
}
