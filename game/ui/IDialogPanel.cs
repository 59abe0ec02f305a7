using KnottyDays.Platform.UI;

namespace KnottyDays.Game;

/// <summary>
/// A panel that asks the player one thing and has a button that answers it (a tutorial's close
/// button, a dialog's OK). The desktop presses it for Enter or Space.
/// </summary>
public interface IDialogPanel
{
    Button? DefaultButton { get; }
}
