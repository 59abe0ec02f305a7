using System.Numerics;
using KnottyDays.Platform.Core;
using KnottyDays.Platform.Inputs;
using KnottyDays.Platform.UI;

namespace KnottyDays.Platform.Tests.UI;

/// <summary>Builds small UI trees for tests on a 1080x1920 headless host.</summary>
internal static class UiFixture
{
    public static Canvas Canvas(string name = "Canvas", int sortingOrder = 0)
    {
        var canvas = new SceneObject(name).AddComponent<Canvas>();
        canvas.SortingOrder = sortingOrder;
        return canvas;
    }

    /// <summary>An element with centre anchors at <paramref name="position"/> from the parent's centre.</summary>
    public static T Element<T>(string name, Component parent, Vector2 position, Vector2 size)
        where T : Component, new()
    {
        var obj = new SceneObject(name);
        var rt = obj.AddComponent<RectTransform>();
        rt.SetParent(parent.Transform, false);
        rt.AnchoredPosition = position;
        rt.SizeDelta = size;
        return typeof(T) == typeof(RectTransform) ? (T)(Component)rt : obj.AddComponent<T>();
    }

    /// <summary>The screen point (origin bottom left) of a point of the 1080x1920 overlay canvas, given from its centre.</summary>
    public static Vector2 Screen(float x, float y) => new(540f + x, 960f + y);

    /// <summary>What the UI raycaster hits first at a screen point, or null.</summary>
    public static SceneObject? TopHit(Vector2 screen)
    {
        var results = new List<RaycastResult>();
        EventSystem.Current.RaycastAll(screen, results);
        return results.Count > 0 ? results[0].Object : null;
    }
}
