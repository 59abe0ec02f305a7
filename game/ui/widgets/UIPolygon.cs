/*
 * Takes pointer hits inside a collider's outline while drawing nothing, because the mesh is
 * emptied and Raycast asks the collider instead of the rectangle.
 */
using System.Numerics;
using KnottyDays.Platform.Physics;
using KnottyDays.Platform.Rendering;
using KnottyDays.Platform.UI;
namespace KnottyDays.Game;

/// <summary>An invisible click area shaped by the 2D polygon collider on its object.</summary>
public class UIPolygon : Image
{
    private PolygonCollider2D? _polygon;

    public PolygonCollider2D? polygon => _polygon ??= GetComponent<PolygonCollider2D>();

    protected override void OnPopulateMesh(UIMesh mesh) => mesh.Clear();

    public override bool Raycast(Vector2 screenPoint, Camera? eventCamera)
    {
        // Without a collider the object can't be hit.
        if (polygon is not { } shape)
        {
            return false;
        }

        // With no camera, screen coordinates are used directly as world coordinates.
        var world = eventCamera is null ? new Vector3(screenPoint, 0f) : eventCamera.ScreenToWorldPoint(new Vector3(screenPoint, 0f));
        return shape.OverlapPoint(new Vector2(world.X, world.Y));
    }
}
