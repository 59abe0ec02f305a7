namespace KnottyDays.Platform.UI;

/// <summary>
/// Something on screen that asks the player one thing and has the button that answers it: a
/// dialog's OK, a tutorial's close button. On the desktop Enter and Space press it, whether it is the
/// engine's own dialog or one of the game's panels (see <c>DefaultButtons</c>). Null: nothing to press.
/// </summary>
public interface IDefaultButton
{
    Button? DefaultButton { get; }
}
