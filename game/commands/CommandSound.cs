using KnottyDays.Platform.Audio;
using KnottyDays.Platform.Flowcharts;
namespace KnottyDays.Game;

/// <summary>Effect sounds of the game's commands and touch components: once, at the data flowchart's "Volume" of the moment.</summary>
internal static class CommandSound
{
    public static float Volume => GameFacade.Instance?.DataFlowchart?.GetFloatVariable("Volume") ?? 1f;

    public static void Play(AudioClip? clip)
    {
        if (clip is not null)
        {
            SharedAudioPlayer.Current.PlaySound(clip, Volume);
        }
    }
}
