using System.Numerics;
using KnottyDays.Platform.Core;
using KnottyDays.Platform.Inputs;
using KnottyDays.Platform.Rendering;

namespace KnottyDays.Platform.UI;

/// <summary>
/// Finds the UI graphics under a screen point, topmost first: canvases from the last drawn to the
/// first, inside each the reverse of the drawing order. A graphic counts when it is a raycast target,
/// every canvas group above it blocks rays, the point lies inside every clipping mask above it, and
/// its own hit test accepts the point (its rectangle, or a custom shape). The event system asks this
/// raycaster before the scene's colliders, so UI covers the scene; a point no UI takes goes to the scene.
/// </summary>
public sealed class CanvasRaycaster : IRaycaster
{
    /// <summary>The raycaster's order in the event system (before the scene raycaster's 100).</summary>
    public const int Order = 0;

    private readonly UISystem _ui;

    internal CanvasRaycaster(UISystem ui)
    {
        _ui = ui;
    }

    public void Raycast(Vector2 screenPosition, List<RaycastResult> results)
    {
        ArgumentNullException.ThrowIfNull(results);
        var order = _ui.DrawOrder;
        for (var i = order.Count - 1; i >= 0; i--)
        {
            var canvas = order[i];
            if (canvas.Engine.HasInset && !canvas.ScreenArea.Contains(screenPosition))
            {
                continue; // the game's interface takes no tap in the margins a banner's strip leaves
            }

            var camera = canvas.EventCamera;
            if (InheritedBlocks(canvas.Transform, screenPosition, camera, out var blocks))
            {
                Walk(canvas.SceneObject, canvas, screenPosition, camera, blocks, results);
            }
        }
    }

    private void Walk(SceneObject obj, Canvas canvas, Vector2 screen, Camera? camera, bool blocks, List<RaycastResult> results)
    {
        if (!obj.IsLive)
        {
            return;
        }

        Graphic? graphic = null;
        var components = obj.components;
        for (var i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case Canvas { IsActiveAndEnabled: true } nested when !ReferenceEquals(nested, canvas) && nested.OverrideSorting:
                    return;
                case Canvas { Enabled: false }:
                    return;
                case CanvasGroup { IsActiveAndEnabled: true } group:
                    blocks = group.IgnoreParentGroups ? group.BlocksRaycasts : blocks && group.BlocksRaycasts;
                    break;
                case RectMask { IsActiveAndEnabled: true } mask when !mask.RectTransform.ContainsScreenPoint(screen, camera):
                    return;
                case Graphic { IsActiveAndEnabled: true } g:
                    graphic ??= g;
                    break;
            }
        }

        var children = obj.Transform.children;
        for (var i = children.Count - 1; i >= 0; i--)
        {
            Walk(children[i].SceneObject, canvas, screen, camera, blocks, results);
        }

        if (graphic is not null && blocks && graphic.RaycastTarget && graphic.Raycast(screen, camera))
        {
            var world = camera is null
                ? new Vector3(screen, 0f)
                : camera.ScreenToWorldPoint(new Vector3(screen, graphic.Transform.Position.Z - camera.Transform.Position.Z));
            results.Add(new RaycastResult(obj, world, this, canvas.SortingLayerId, canvas.SortingOrder));
        }
    }

    /// <summary>Whether the objects above a canvas let rays through to it, and the point is inside their masks.</summary>
    private static bool InheritedBlocks(Transform start, Vector2 screen, Camera? camera, out bool blocks)
    {
        blocks = true;
        var decided = false;
        for (var t = start.parent; t is not null; t = t.parent)
        {
            var components = t.SceneObject.components;
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is CanvasGroup { IsActiveAndEnabled: true } group && !decided)
                {
                    blocks &= group.BlocksRaycasts;
                    decided = group.IgnoreParentGroups;
                }
                else if (components[i] is RectMask { IsActiveAndEnabled: true } mask && !mask.RectTransform.ContainsScreenPoint(screen, camera))
                {
                    return false;
                }
            }
        }

        return true;
    }
}
