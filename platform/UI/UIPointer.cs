using System.Numerics;

namespace KnottyDays.Platform.UI;

/// <summary>Screen points to the local space of UI rectangles, through their canvas's event camera.</summary>
internal static class UIPointer
{
    /// <summary>A screen point (origin bottom left) in <paramref name="rect"/>'s local x/y, or false when the rectangle is degenerate.</summary>
    public static bool ScreenToLocal(RectTransform rect, Vector2 screen, out Vector2 local)
    {
        var canvas = rect.SceneObject.GetComponentInParent<Canvas>();
        var camera = canvas?.EventCamera;
        var world = camera is null ? new Vector3(screen, 0f) : camera.ScreenToWorldPoint(new Vector3(screen, 0f));
        local = rect.WorldToLocal2D(world);
        return float.IsFinite(local.X) && float.IsFinite(local.Y);
    }
}
