using KnottyDays.Platform.Audio;
using KnottyDays.Platform.Core;
using KnottyDays.Platform.Flowcharts;
using KnottyDays.Platform.Storage;
using KnottyDays.Platform.UI;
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

    /// <summary>The panel's canvas group: the one set in the scene, else the one on its own object.</summary>
    protected static CanvasGroup? Group(ref CanvasGroup? field, Component owner) => field ??= owner.GetComponent<CanvasGroup>();

    /// <summary>Visible and clickable.</summary>
    protected static void Show(CanvasGroup? group)
    {
        if (group is not null)
        {
            group.Alpha = 1f;
            group.BlocksRaycasts = true;
        }
    }

    /// <summary>Invisible and not clickable.</summary>
    protected static void Hide(CanvasGroup? group)
    {
        if (group is not null)
        {
            group.BlocksRaycasts = false;
            group.Alpha = 0f;
        }
    }
}
