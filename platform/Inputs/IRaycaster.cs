using System.Numerics;

namespace KnottyDays.Platform.Inputs;

/// <summary>
/// Finds the objects under a screen point for the event system. Raycasters are asked in their order
/// (the UI canvas raycaster goes before the scene raycaster); each appends its hits topmost first.
/// </summary>
public interface IRaycaster
{
    void Raycast(Vector2 screenPosition, List<RaycastResult> results);
}
