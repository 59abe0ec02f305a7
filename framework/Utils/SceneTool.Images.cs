using KnottyDays.Platform.Core;
using KnottyDays.Platform.UI;
namespace Orvo;

/// <summary>Showing and hiding user-interface images.</summary>
public static partial class SceneTool
{
    /// <summary>
    /// Makes the image and every image below it (inactive ones included, so they stay hidden when shown
    /// later) opaque white when <paramref name="showColor"/> is set or fully transparent otherwise, and
    /// sets whether they receive pointer hits to <paramref name="showRaycast"/>.
    /// </summary>
    public static void FadeImgIncludeChilds(Image img, bool showColor, bool showRaycast)
    {
        ArgumentNullException.ThrowIfNull(img);
        foreach (var image in img.GetComponentsInChildren<Image>(includeInactive: true))
        {
            Fade(image, showColor, showRaycast);
        }
    }

    /// <summary>The same for one image, with the colour and the pointer hits both following <paramref name="show"/>.</summary>
    public static void FadeImg(Image m, bool show)
    {
        ArgumentNullException.ThrowIfNull(m);
        Fade(m, show, show);
    }

    private static void Fade(Image image, bool showColor, bool showRaycast)
    {
        image.Color = showColor ? Color.white : Color.clear;
        image.RaycastTarget = showRaycast;
    }
}
