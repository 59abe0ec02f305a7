using KnottyDays.Platform.Core;
using KnottyDays.Platform.Inputs;

namespace KnottyDays.Platform.UI;

/// <summary>
/// A control that raises <see cref="OnClick"/> when clicked (pressed and released over it without
/// dragging) while interactable. Listeners run in the order they were added.
/// </summary>
public class Button : Selectable, IPointerClickHandler
{
    [SerializeField]
    private UIEvent onClick = new();

    /// <summary>The click listeners.</summary>
    public UIEvent OnClick
    {
        get => onClick;
        set => onClick = value ?? new UIEvent();
    }

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        if (eventData.Button != PointerButton.Left || !IsActiveAndEnabled || !IsInteractable())
        {
            return;
        }

        onClick.Invoke();
    }

    protected internal override void OnDeserialized() => onClick ??= new UIEvent();
}
