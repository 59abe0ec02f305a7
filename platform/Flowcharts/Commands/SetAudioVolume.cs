/*
 * Starts a fade of the shared player's volume and either goes on at once or leaves the block on
 * this command until the player calls OnFadeComplete.
 */
namespace KnottyDays.Platform.Flowcharts;

/// <summary>Fades the global volume of music and sounds.</summary>
[CommandInfo("Audio", "Set Audio Volume", "Fades the global volume of music and sounds to a value between 0 and 1 over some seconds; the block can wait for the fade.")]
[ButtonColor(242, 209, 176)]
public class SetAudioVolume : Command
{
    /// <summary>Target volume, 0 to 1.</summary>
    public FloatData volume = new(1f);

    /// <summary>Seconds of the fade.</summary>
    public float fadeDuration = 1f;

    public bool waitUntilFinished = true;

    [NonSerialized]
    private Action? _onFadeComplete;

    public override void Execute()
    {
        if (!waitUntilFinished)
        {
            SharedAudioPlayer.Current.SetAudioVolume(volume.Value, fadeDuration);
            Continue();
            return;
        }

        // No Continue follows, so in this mode only the callback moves the block on.
        SharedAudioPlayer.Current.SetAudioVolume(volume.Value, fadeDuration, _onFadeComplete ??= OnFadeComplete);
    }

    private void OnFadeComplete()
    {
        // The block may have been stopped during the fade; a late callback must not move it on
        // then.
        if (IsExecuting)
        {
            Continue();
        }
    }

    public override string GetSummary() => $"Set to {volume} over {fadeDuration} seconds.";
}
