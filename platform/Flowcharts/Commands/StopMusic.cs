/*
 * Stops the music on the shared audio player, then lets the block go on within the same call.
 */
namespace KnottyDays.Platform.Flowcharts;

/// <summary>Stops the music.</summary>
[CommandInfo("Audio", "Stop Music", "Stops the background music.")]
[ButtonColor(242, 209, 176)]
public sealed class StopMusic : Command
{
    public override void Execute()
    {
        SharedAudioPlayer.Current.StopMusic();
        Continue();
    }
}
