using KnottyDays.Platform.Audio;
using KnottyDays.Platform.Core;
using KnottyDays.Platform.Diagnostics;
using KnottyDays.Platform.Storage;

namespace KnottyDays.Desktop;

/// <summary>
/// Holds the game while its window is in the background: game time and sound stop, and both go on
/// from where they were when the window has the focus again. The setting
/// <see cref="SettingKey"/> = 0 turns it off. Only a loss of focus pauses: a window that never had
/// the focus (a display without a window manager) runs on.
/// </summary>
internal sealed class FocusPause(PausableClock clock, AudioSystem audio, SettingsStore settings)
{
    public const string SettingKey = "_PauseInBackground";

    private bool _hadFocus;

    public bool IsPaused => clock.IsPaused;

    public bool Enabled => settings.GetInt(SettingKey, 1) != 0;

    /// <summary>Called once a frame with whether the window has the focus.</summary>
    public void Update(bool focused)
    {
        if (focused || !Enabled)
        {
            _hadFocus |= focused;
            if (clock.IsPaused)
            {
                clock.Resume();
                audio.Paused = false;
                Log.Info("Window in front again: the game goes on.");
            }

            return;
        }

        if (_hadFocus && !clock.IsPaused)
        {
            clock.Pause();
            audio.Paused = true;
            Log.Info("Window in the background: the game is paused.");
        }
    }
}
