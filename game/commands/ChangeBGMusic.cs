/*
 * Swaps the clip on the background source held by GameFacade when the block runs. On destruction
 * it loads "Audios/bg" again, not whichever clip played before.
 */
using KnottyDays.Platform.Audio;
using KnottyDays.Platform.Flowcharts;
using KnottyDays.Platform.Storage;
namespace KnottyDays.Game;

/// <summary>Switches the background clip of the game's background audio source; can switch back when its level goes.</summary>
[CommandInfo("Audio", "ChangeBGMusic", "")]
[ButtonColor(242, 209, 176)]
public sealed class ChangeBGMusic : Command
{
    public AudioClip? soundClip;

    public bool needRevert = true;

    public override void Execute()
    {
        var bg = GameFacade.Instance?.BgAC;
        // Clips are compared by name, so asking for the music already set does not restart it from
        // the beginning.
        if (bg is not null && soundClip is not null && bg.Clip?.Name != soundClip.Name)
        {
            bg.Clip = soundClip;
            bg.Play();
        }

        Continue();
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        var facade = GameFacade.Instance;
        // Only needRevert decides here, not whether Execute ran; the facade may already be
        // destroyed during teardown.
        if (facade is not null && !facade.IsDestroyed && needRevert && facade.BgAC is { } bg)
        {
            bg.Clip = Resources.Load<AudioClip>("Audios/bg");
            bg.Play();
        }
    }

    public override string GetSummary() => soundClip is null ? "Error: No sound clip selected" : soundClip.Name;
}
