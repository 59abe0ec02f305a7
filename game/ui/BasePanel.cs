using KnottyDays.Platform.Audio;
using KnottyDays.Platform.Core;
using KnottyDays.Platform.Flowcharts;
using KnottyDays.Platform.Storage;
namespace KnottyDays.Game;

/// <summary>Base of every panel: the four stack callbacks of the panel manager and the button sound.</summary>
public class BasePanel : Behaviour
{
    [SerializeField]
    protected AudioClip? ButtonClip;

    protected override void OnStart()
    {
        ButtonClip ??= Resources.Load<AudioClip>("Audios/anniu_duang");
    }

    public virtual void OnEnter()
    {
    }

    public virtual void OnPause()
    {
    }

    public virtual void OnResume()
    {
    }

    public virtual void OnExit()
    {
    }

    /// <summary>Plays the button sound once at the data flowchart's effect volume.</summary>
    protected virtual void PlayBtAudioSound()
    {
        // A panel pressed before its first frame has not loaded its clip yet.
        ButtonClip ??= Resources.Load<AudioClip>("Audios/anniu_duang");
        var volume = GameFacade.Instance?.DataFlowchart?.GetFloatVariable("Volume") ?? 1f;
        SharedAudioPlayer.Current.PlaySound(ButtonClip, volume);
    }
}
