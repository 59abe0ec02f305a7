using KnottyDays.Platform.Audio;
using KnottyDays.Platform.UI;

namespace KnottyDays.Platform.Flowcharts;

/// <summary>
/// Starts its block when its UI button is clicked, after playing the click sound. It binds to the
/// button before the first frame; a subclass that finds its button later calls <see cref="BindButton"/>.
/// </summary>
[EventHandlerInfo("UI", "Button Clicked", "The block runs when the player clicks the target UI button; the click sound plays first.")]
public class ButtonClicked : BlockEventHandler
{
    public Button? targetButton;

    /// <summary>The click sound (none: silent).</summary>
    public AudioClip? clip;

    [NonSerialized]
    private Button? _bound;

    [NonSerialized]
    private Action? _listener;

    protected internal override void OnStart() => BindButton();

    /// <summary>Binds the click of <see cref="targetButton"/> to this handler (once; rebinding moves it).</summary>
    protected void BindButton()
    {
        if (_bound == targetButton)
        {
            return;
        }

        Unbind();
        if (targetButton != null)
        {
            _listener ??= OnButtonClick;
            targetButton.OnClick.AddListener(_listener);
            _bound = targetButton;
        }
    }

    protected internal override void OnDestroy() => Unbind();

    private void Unbind()
    {
        if (_bound != null && _listener is not null)
        {
            _bound.OnClick.RemoveListener(_listener);
        }

        _bound = null;
    }

    /// <summary>The volume the click sound plays at.</summary>
    protected virtual float ClickVolume => 1f;

    /// <summary>Plays the click sound, then starts the block (only while the handler is enabled).</summary>
    public virtual void OnButtonClick()
    {
        if (!IsActiveAndEnabled)
        {
            return;
        }

        if (clip is not null)
        {
            SharedAudioPlayer.Current.PlaySound(clip, ClickVolume);
        }

        ExecuteBlock();
    }

    public override string GetSummary() => targetButton != null ? targetButton.Name : "None";
}
