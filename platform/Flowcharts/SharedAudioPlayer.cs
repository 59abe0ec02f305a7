using KnottyDays.Platform.Audio;
using KnottyDays.Platform.Core;

namespace KnottyDays.Platform.Flowcharts;

/// <summary>
/// The flowchart runtime's shared audio player, used by the sound commands and by game code for
/// every effect sound: one-shot sounds at a volume (several may overlap), one music track, and a
/// fade of the global volume that reports its completion. It plays through the engine's
/// <see cref="AudioSystem"/>, so it works (silently, with the same timing) without a sound device.
/// </summary>
public sealed class SharedAudioPlayer
{
    private readonly AudioSystem _audio;

    private SharedAudioPlayer(Engine engine) => _audio = AudioSystem.ForEngine(engine);

    /// <summary>The running engine's player.</summary>
    public static SharedAudioPlayer Current => Engine.Current.GetOrAddService(static e => new SharedAudioPlayer(e));

    /// <summary>The global volume (0 to 1) that music and sounds are multiplied by.</summary>
    public float Volume => _audio.Volume;

    public bool IsMusicPlaying => _audio.IsMusicPlaying;

    public AudioClip? MusicClip => _audio.MusicClip;

    /// <summary>Plays a clip once at a volume (0 to 1); a missing clip plays nothing.</summary>
    public void PlaySound(AudioClip? clip, float volume = 1f)
    {
        if (clip is not null)
        {
            _audio.PlayOneShot(clip, Math.Clamp(volume, 0f, 1f));
        }
    }

    /// <summary>Plays a clip as the music (replacing the current one) from the start; looping by default.</summary>
    public void PlayMusic(AudioClip? clip, bool loop = true, float volume = 1f)
    {
        if (clip is not null)
        {
            _audio.PlayMusic(clip, loop, Math.Clamp(volume, 0f, 1f));
        }
    }

    public void StopMusic() => _audio.StopMusic();

    /// <summary>Fades the global volume to <paramref name="volume"/> (clamped to 0..1) over the seconds given, then calls <paramref name="onComplete"/>.</summary>
    public void SetAudioVolume(float volume, float duration, Action? onComplete = null) =>
        _audio.FadeVolume(Math.Clamp(volume, 0f, 1f), Math.Max(duration, 0f), onComplete);
}
