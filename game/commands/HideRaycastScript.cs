using KnottyDays.Platform.Core;
using KnottyDays.Platform.UI;
namespace KnottyDays.Game;

/// <summary>Before its first frame: the UI graphics of its own object stop receiving touches.</summary>
public sealed class HideRaycastScript : Behaviour
{
    protected override void OnStart()
    {
        foreach (var graphic in GetComponents<Graphic>())
        {
            graphic.RaycastTarget = false;
        }
    }
}
