/*
 * Picks a list entry by random index on each run and hands it to the shared player without waiting
 * for it to end. Draws are independent, so the same clip may come twice in a row.
 */
using KnottyDays.Platform.Audio;
using KnottyDays.Platform.Core;

namespace KnottyDays.Platform.Flowcharts;

/// <summary>Plays one sound drawn at random from a list.</summary>
[CommandInfo("Audio", "Play Random Sound", "Plays one sound drawn at random from the list, once; several sounds may play at the same time.")]
[ButtonColor(242, 209, 176)]
public class PlayRandomSound : Command
{
    public List<AudioClip?> soundClip = [];

    /// <summary>Volume, 0 to 1.</summary>
    public float volume = 1f;

    public override void Execute()
    {
        if (soundClip.Count > 0)
        {
            // The upper bound is excluded: 3 clips give indexes 0 to 2. A null entry counts in the
            // draw like the others.
            SharedAudioPlayer.Current.PlaySound(soundClip[GameRandom.Range(0, soundClip.Count)], volume);
        }

        Continue();
    }

    protected internal override void Validate(CommandCheck check)
    {
        if (soundClip.Count == 0)
        {
            check.Error("no sound clips to choose from");
        }
    }

    public override string GetSummary() =>
        soundClip.Count == 0 ? "Error: No sound clips selected" : string.Join(" : ", soundClip.Select(c => c?.Name ?? "null"));
}
