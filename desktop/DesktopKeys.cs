using KnottyDays.Game;
using KnottyDays.Platform.Core;
using KnottyDays.Platform.Diagnostics;
using KnottyDays.Platform.Hosting;
using KnottyDays.Platform.Inputs;
using KnottyDays.Platform.Java;
using KnottyDays.Platform.UI;

namespace KnottyDays.Desktop;

/// <summary>
/// The keys a desktop player expects, on top of the phone game's taps:
/// <list type="bullet">
/// <item>Enter or Space presses the answer of the dialog or tutorial on top: the engine's
/// <see cref="DefaultButtons"/> do it for the phone dialogs and the game's panels (<see cref="IDialogPanel"/>)
/// alike; the game names its panel on top there, these keys keep Alt+Enter for the window;</item>
/// <item>the left and right arrows move between the screens of a level, as the top bar's arrows do
/// (they press those buttons, so whatever the buttons allow, the keys allow);</item>
/// <item>M mutes and unmutes the sound without touching the volume setting;</item>
/// <item>F5 reads the day in play again from its file, on the screen the camera shows (for level
/// authors, with <c>--resources resources</c>; see <see cref="LevelReload"/>), but not while a
/// dialog, a full-window ad or a panel over the top bar is up (a log line says so).</item>
/// </list>
/// Keys are read from the engine's input, so input scripts can press them too. The window's own keys
/// (F11, Alt+Enter for fullscreen) belong to the window loop.
/// </summary>
internal sealed class DesktopKeys : IHostAddOn, IFrameSystem
{
    private IAudioDevice? _audio;
    private float _volumeBeforeMute = 1f;

    /// <summary>True while Alt is held (Alt+Enter is the window's): set by the window loop.</summary>
    public Func<bool> AltHeld { get; set; } = static () => false;

    public bool Muted { get; private set; }

    public void Attach(GameHost host)
    {
        ArgumentNullException.ThrowIfNull(host);
        _audio = host.Audio;
        host.Engine.SetService(this);
        DefaultButtons.Of(host.Engine).Suppressed = () => AltHeld();
        host.Engine.AddFrameSystem(FrameStage.BeforePointerEvents, this);
    }

    public void RunFrame(FrameStage stage, FrameContext context)
    {
        if (Input.GetKeyDown(Key.M))
        {
            ToggleMute();
        }

        // A phone dialog or a full-window ad over the game keeps the arrows from the game under it,
        // and the day under it is not swapped for a new copy.
        if (DesktopDialogs.IsModalOpen(context.Engine))
        {
            if (Input.GetKeyDown(Key.F5))
            {
                Log.Info("Reload: not while a dialog or a full-window ad is up; close it and press F5 again.");
            }

            return;
        }

        if (Input.GetKeyDown(Key.F5) && InGame)
        {
            LevelReload.ReloadCurrent(GameFacade.Instance);
        }

        if (Input.GetKeyDown(Key.Left))
        {
            Press(TopBar()?.LMove_Bt);
        }
        else if (Input.GetKeyDown(Key.Right))
        {
            Press(TopBar()?.RMove_Bt);
        }
    }

    private void ToggleMute()
    {
        if (_audio is null)
        {
            return;
        }

        Muted = !Muted;
        if (Muted)
        {
            _volumeBeforeMute = _audio.MasterVolume;
            _audio.MasterVolume = 0f;
        }
        else
        {
            _audio.MasterVolume = _volumeBeforeMute;
        }

        Log.Info(Muted ? "Sound muted (M)." : "Sound on again (M).");
    }

    // The game's panels exist only in the game scene; other scenes (the samples) have none.
    private static bool InGame => SceneSingleton<GameFacade>.Current is not null || SceneObject.Find("UICanvas")?.GetComponent<GameFacade>() is not null;

    private static Top_Panel? TopBar()
    {
        if (!InGame || GameFacade.Instance?.TopPanel is not { } top)
        {
            return null;
        }

        // Only while the bar is up, and nothing covers it (a dialog on top takes the keys).
        return UIManager.Instance.Stack.FirstOrDefault() == top ? top : null;
    }

    /// <summary>Presses the button as a click would, if a click could reach it now.</summary>
    internal static bool Press(Button? button) => DefaultButtons.Press(button);
}
