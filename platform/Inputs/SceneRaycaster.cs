using System.Numerics;
using KnottyDays.Platform.Core;
using KnottyDays.Platform.Physics;
using KnottyDays.Platform.Rendering;

namespace KnottyDays.Platform.Inputs;

/// <summary>Hits the scene's enabled 2D colliders (triggers included) under the pointer through the main camera.</summary>
public sealed class SceneRaycaster : IRaycaster
{
    private readonly List<Collider2D> _hits = new(8);

    public void Raycast(Vector2 screenPosition, List<RaycastResult> results)
    {
        ArgumentNullException.ThrowIfNull(results);
        var camera = Camera.Main;
        // While a banner holds a strip, a point in the display's margins is not on the game.
        if (camera is null || (Engine.Current.HasInset && !camera.PixelRect.Contains(screenPosition)))
        {
            return;
        }

        var world = camera.ScreenToWorldPoint(new Vector3(screenPosition, 0f));
        var point = new Vector2(world.X, world.Y);
        Engine.Current.Physics.OverlapPoint(point, _hits);
        foreach (var c in _hits)
        {
            results.Add(new RaycastResult(c.SceneObject, new Vector3(point, c.Transform.Position.Z), this));
        }

        _hits.Clear();
    }
}
