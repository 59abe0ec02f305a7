using KnottyDays.Platform.Core;

namespace KnottyDays.Platform.Flowcharts;

/// <summary>Attaches commands and event handlers that were created detached (read from a scene file) to their flowchart's object.</summary>
internal static class FlowchartParts
{
    public static void Attach(Flowchart flowchart, Behaviour part)
    {
        if (part.SceneObject is not null || part.IsDestroyed)
        {
            return;
        }

        var owner = flowchart.SceneObject;
        part.Attach(owner);
        owner.components.Add(part);
        owner.Engine.Lifecycle.Refresh(part);
    }
}
