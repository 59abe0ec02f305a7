/*
 * Draws one clip of the list per run and starts a coroutine that plays it, then lets the block go
 * on at once, so neither the delay nor the sound holds up the next command.
 */
using KnottyDays.Platform.Audio;
using KnottyDays.Platform.Core;
using KnottyDays.Platform.Diagnostics;
using KnottyDays.Platform.Flowcharts;
namespace KnottyDays.Game;

[CommandInfo("Audio", "Play Random Sound", "Plays one sound drawn at random from a list, once.")]
[ButtonColor(242, 209, 176)]
public sealed class PlayRandomSound : Command
{
    public AudioClip[] soundClip = [];

    /// <summary>
    /// Seconds to wait before the sound starts, not its length; 0 or less starts it without a wait.
    /// </summary>
    public float Duration;

    public float volume = 1f;

    public bool UseDataFWVolume = true;

    public override void Execute()
    {
        if (soundClip.Length == 0)
        {
            Log.Error("Play Random Sound has no clips.");
            Continue();
            return;
        }

        var clip = soundClip[GameRandom.Range(0, soundClip.Length)];
        // An empty slot can be drawn too; that run is then silent.
        if (clip is not null)
        {
            StartCoroutine(Play(clip));
        }

        Continue();
    }

    private System.Collections.IEnumerator Play(AudioClip clip)
    {
        if (Duration > 0f)
        {
            yield return new WaitForSeconds(Duration);
        }

        // Read after the wait, so a volume changed during the delay counts.
        var level = UseDataFWVolume ? GameFacade.Instance?.DataFlowchart?.GetFloatVariable("Volume") ?? 1f : volume;
        SharedAudioPlayer.Current.PlaySound(clip, level);
    }

    public override string GetSummary() => string.Join(", ", soundClip.Where(c => c is not null).Select(c => c.Name));
}
