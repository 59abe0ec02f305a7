using KnottyDays.Platform.UI;

namespace KnottyDays.Game;

/// <summary>
/// A panel that asks the player one thing and has a button that answers it (a tutorial's close
/// button, a dialog's OK). Enter and Space press it on the desktop, by the path they take for the
/// engine's own dialogs (the game names its panel on top to the engine's default buttons).
/// </summary>
public interface IDialogPanel : IDefaultButton
{
}
