using KnottyDays.Platform.Core;
using KnottyDays.Platform.Rendering;
using KnottyDays.Platform.UI;
namespace KnottyDays.Game;

/// <summary>Sets the drawing order of an interface object (through its own canvas) or of scene renderers.</summary>
public class UIDepth : Behaviour
{
    public int order;
    public bool isUI = true;

    protected override void OnStart()
    {
        if (isUI)
        {
            var canvas = GetComponent<Canvas>() ?? SceneObject.AddComponent<Canvas>();
            canvas.OverrideSorting = true;
            canvas.SortingOrder = order;
            return;
        }

        foreach (var r in GetComponentsInChildren<Renderer>(includeInactive: true))
        {
            r.SortingOrder = order;
        }
    }
}
