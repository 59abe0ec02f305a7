using System.Numerics;
using KnottyDays.Platform.Rendering;

namespace OVPluginSDK;

public static class OVPluginSDKUtils
{
    /// <summary>
    /// The screen point of <paramref name="worldPos"/> as the plug-in places ads: pixels from the
    /// top-left corner, truncated toward zero. Without a camera the position is taken as the screen point.
    /// </summary>
    public static (int X, int Y) GetCustomBannerPosition(Vector2 worldPos, Camera? camera)
    {
        var point = camera is null ? worldPos : ToVector2(camera.WorldToScreenPoint(new Vector3(worldPos, 0f)));
        return ((int)point.X, (int)(Display.Height - point.Y));
    }

    private static Vector2 ToVector2(Vector3 v) => new(v.X, v.Y);
}
