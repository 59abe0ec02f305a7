/*
 * Starts a clip and either goes on at once or holds the block for the clip's length. The wait is
 * timed by the game clock through _until and does not ask the player whether the sound still
 * plays.
 */
using KnottyDays.Platform.Audio;
using KnottyDays.Platform.Core;

namespace KnottyDays.Platform.Flowcharts;

/// <summary>Plays a sound once through the shared audio player.</summary>
[CommandInfo("Audio", "Play Sound", "Plays a sound once; several sounds may play at the same time. Can wait until the sound has finished.")]
[ButtonColor(242, 209, 176)]
public class PlaySound : Command
{
    public AudioClip? soundClip;

    /// <summary>Volume, 0 to 1.</summary>
    public float volume = 1f;

    public bool waitUntilFinished;

    [NonSerialized]
    private double _until;

    public override void Execute()
    {
        if (soundClip is null)
        {
            Continue();
            return;
        }

        SharedAudioPlayer.Current.PlaySound(soundClip, volume);
        if (!waitUntilFinished)
        {
            Continue();
            return;
        }

        // No Continue here, so the command stays current and OnExecutingUpdate ends it: a 1.5
        // second clip started at 12.0 holds the block until 13.5.
        _until = GameTime.TimeAsDouble + soundClip.Length;
    }

    protected internal override void OnExecutingUpdate()
    {
        if (GameTime.TimeAsDouble >= _until)
        {
            Continue();
        }
    }

    public override string GetSummary() => soundClip is null ? "Error: No sound clip selected" : soundClip.Name;
}
