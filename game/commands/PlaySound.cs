/*
 * Hands the clip to a coroutine and continues the block straight away, so later commands run while
 * the delay or the sound is still going on. Without a clip the command does nothing but continue.
 */
using System.Collections;
using KnottyDays.Platform.Audio;
using KnottyDays.Platform.Core;
using KnottyDays.Platform.Flowcharts;
namespace KnottyDays.Game;

/// <summary>The game's form of play-sound: after an optional delay, at the data flowchart's "Volume" read at that moment.</summary>
[CommandInfo("Audio", "Play Sound", "Plays a sound once; several sounds may play at the same time.")]
[ButtonColor(242, 209, 176)]
public class PlaySound : Command
{
    public AudioClip? soundClip;

    public float Duration;

    /// <summary>
    /// Used only when UseDataFWVolume is off.
    /// </summary>
    public float volume = 1f;

    public bool UseDataFWVolume = true;

    public override void Execute()
    {
        if (soundClip is not null)
        {
            StartCoroutine(PlayLater(soundClip));
        }

        Continue();
    }

    protected IEnumerator PlayLater(AudioClip clip)
    {
        if (Duration > 0f)
        {
            yield return new WaitForSeconds(Duration);
        }

        // The fallback of 1 applies when the facade or its data flowchart is missing, so the sound
        // then plays at full level instead of failing.
        var level = UseDataFWVolume ? GameFacade.Instance?.DataFlowchart?.GetFloatVariable("Volume") ?? 1f : volume;
        SharedAudioPlayer.Current.PlaySound(clip, level);
    }

    public override string GetSummary() => soundClip is null ? "Error: No sound clip selected" : soundClip.Name;
}
