using KnottyDays.Platform.Audio;
using KnottyDays.Platform.Core;
using KnottyDays.Platform.Flowcharts;
using KnottyDays.Platform.Storage;
using KnottyDays.Platform.UI;
namespace KnottyDays.Game;

/// <summary>
/// A button-clicked handler that can find its button by the name of the button's object
/// (<see cref="mButtonName"/>), for buttons outside the level's own file. Without a click sound of its
/// own it clicks with "Audios/anniu_duang", at the data flowchart's "Volume".
/// </summary>
[EventHandlerInfo("UI", "ButtonCustom Clicked", "The block will execute when the user clicks on the target UI button object.")]
public sealed class ButtonClickedCustom : ButtonClicked, IFindsObjectsByName
{
    public const string DefaultClickSound = "Audios/anniu_duang";

    [Tooltip("Name of the object carrying the button, used when targetButton is not set")]
    public string mButtonName = string.Empty;

    public IEnumerable<(string Setting, string Name)> NamesFound =>
        targetButton is not null || string.IsNullOrEmpty(mButtonName) ? [] : [(nameof(mButtonName), mButtonName)];

    protected override float ClickVolume => CommandSound.Volume;

    protected override void OnStart()
    {
        if (targetButton is null && !string.IsNullOrEmpty(mButtonName))
        {
            targetButton = ScriptTargets.Find((Component)this, mButtonName)?.GetComponent<Button>();
        }

        if (targetButton is not null)
        {
            clip ??= Resources.Load<AudioClip>(DefaultClickSound);
            BindButton();
        }
    }
}
