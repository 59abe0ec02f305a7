using KnottyDays.Platform.Core;
using KnottyDays.Platform.Inputs;
using KnottyDays.Platform.UI;
namespace KnottyDays.Game;

/// <summary>Double tap: raises <see cref="OnHitSecondTime"/> on the second of consecutive clicks (not on the third).</summary>
public sealed class HitSecondTimeEvent : Behaviour, IPointerClickHandler
{
    [Tooltip("Raised by the second of consecutive taps")]
    public UIEvent OnHitSecondTime = new();

    public void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.ClickCount == 2)
        {
            OnHitSecondTime.Invoke();
        }
    }
}
