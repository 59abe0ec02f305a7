using KnottyDays.Platform.Core;
using KnottyDays.Platform.Diagnostics;
using KnottyDays.Platform.Inputs;
using KnottyDays.Platform.Rendering;

namespace KnottyDays.Platform.Hosting;

/// <summary>The sample scene's button: each click toggles its sprite between the idle and the tapped colour.</summary>
public sealed class SampleButton : Behaviour, IPointerClickHandler
{
    public int Clicks { get; private set; }

    public void OnPointerClick(PointerEventData eventData)
    {
        Clicks++;
        var sr = GetComponent<SpriteRenderer>();
        if (sr is not null)
        {
            sr.Color = Clicks % 2 == 1 ? SampleScene.ButtonTappedColor : SampleScene.ButtonIdleColor;
        }

        Log.Info($"Sample button clicked ({Clicks})");
    }
}
