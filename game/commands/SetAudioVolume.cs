/*
 * Fades the shared audio player's volume from a flowchart block. Execute caps the volume, then
 * either starts the fade and continues at once, or passes OnFadeComplete to the player and leaves
 * the block waiting for that call.
 */
using System.Globalization;
using KnottyDays.Platform.Flowcharts;
namespace KnottyDays.Game;

/// <summary>The game's form of set-volume: a volume above 1 is first written back as 1.</summary>
[CommandInfo("Audio", "Set Audio Volume", "Fades the global volume of music and sounds to a value between 0 and 1 over some seconds.")]
[ButtonColor(242, 209, 176)]
public sealed class SetAudioVolume : Command
{
    public FloatData volume = new(0f);

    public float fadeDuration = 1f;

    public bool waitUntilFinished = true;

    [NonSerialized]
    private Action? onFadeComplete;

    public override void Execute()
    {
        if (volume.Value > 1f)
        {
            volume.Value = 1f;
        }

        if (!waitUntilFinished)
        {
            SharedAudioPlayer.Current.SetAudioVolume(volume.Value, fadeDuration);
            Continue();
            return;
        }

        // The delegate is created on the first waiting run and reused by later ones.
        SharedAudioPlayer.Current.SetAudioVolume(volume.Value, fadeDuration, onFadeComplete ??= OnFadeComplete);
    }

    private void OnFadeComplete()
    {
        // A fade can outlast its command; if the block was stopped meanwhile, the late callback
        // must not advance it.
        if (IsExecuting)
        {
            Continue();
        }
    }

    public override string GetSummary() => volume.Value > 1f
        ? "音量大于1请重新设置"
        : "Set to " + volume.Value.ToString(CultureInfo.InvariantCulture) + " over " + fadeDuration.ToString(CultureInfo.InvariantCulture) + " seconds.";
}
