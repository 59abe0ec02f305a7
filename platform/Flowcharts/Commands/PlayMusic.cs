using KnottyDays.Platform.Audio;

namespace KnottyDays.Platform.Flowcharts;

/// <summary>Plays a clip as the music, replacing the current music.</summary>
[CommandInfo("Audio", "Play Music", "Plays a clip as the background music from the start, replacing the music that plays; it loops unless told otherwise.")]
[ButtonColor(242, 209, 176)]
public sealed class PlayMusic : Command
{
    public AudioClip? musicClip;

    public bool loop = true;

    /// <summary>Volume of the music, 0 to 1.</summary>
    public float volume = 1f;

    public override void Execute()
    {
        SharedAudioPlayer.Current.PlayMusic(musicClip, loop, volume);
        Continue();
    }

    public override string GetSummary() => musicClip is null ? "Error: No music clip selected" : musicClip.Name;
}
