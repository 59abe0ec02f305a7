/*
 * Runs the audio commands and the button-click handler of a flowchart and compares
 * AudioSystem.Current with the journal. The clips are silent and of known length, and each probe
 * writes to the journal when its block gets past the command before it. The tests move time on
 * with the host's Step and RunFor, so the order of steps and checks matters.
 */
using KnottyDays.Platform.Audio;
using KnottyDays.Platform.Core;
using KnottyDays.Platform.Flowcharts;
using KnottyDays.Platform.UI;

namespace KnottyDays.Platform.Tests.Flowcharts;

public sealed class AudioCommandTests
{
    [Fact]
    public void Sound_and_music_commands_drive_the_shared_player_and_the_volume_fade_can_be_waited_for()
    {
        using var f = new FlowFixture();
        var audio = AudioSystem.Current;
        var b = f.Flowchart.AddBlock("Main");
        var sound = b.AddCommand<PlaySound>();
        sound.soundClip = AudioClip.Silence("ding", 0.2f);
        sound.waitUntilFinished = true;
        f.Probe(b, "sound done");
        b.AddCommand<PlayMusic>().musicClip = AudioClip.Silence("bg", 5f);
        var fade = b.AddCommand<SetAudioVolume>();
        fade.volume = new FloatData(0.25f);
        fade.fadeDuration = 0.5f;
        f.Probe(b, "faded");
        b.AddCommand<StopMusic>();

        f.Flowchart.ExecuteBlock(b);
        f.Host.Step();
        Assert.Equal(1, audio.OneShotsPlaying);
        Assert.Empty(f.Journal);
        // Passes the end of the 0.2 s clip, so the block goes on to start the music and the fade.
        f.Host.RunFor(0.25);
        Assert.Equal(["sound done"], f.Journal);
        Assert.True(audio.IsMusicPlaying);
        // About 0.55 s have run, short of the 0.2 s clip plus the 0.5 s fade.
        f.Host.RunFor(0.3);
        Assert.Equal(["sound done"], f.Journal);
        // About 0.85 s is past both, so the block also reaches StopMusic.
        f.Host.RunFor(0.3);
        Assert.Equal(["sound done", "faded"], f.Journal);
        Assert.Equal(0.25f, audio.Volume, 3);
        Assert.False(audio.IsMusicPlaying);
    }

    [Fact]
    public void A_button_click_plays_the_click_sound_and_starts_the_block()
    {
        using var f = new FlowFixture();
        var button = new SceneObject("StartBt").AddComponent<Button>();
        var block = f.Flowchart.AddBlock("Clicked");
        f.Probe(block, "clicked");
        var handler = f.Object.AddComponent<ButtonClicked>();
        handler.targetButton = button;
        handler.clip = AudioClip.Silence("click", 0.3f);
        block.SetEventHandler(handler);
        f.Host.Step();

        button.OnClick.Invoke();
        f.Host.Step();
        Assert.Equal(["clicked"], f.Journal);
        Assert.Equal(1, AudioSystem.Current.OneShotsPlaying);

        // A disabled handler must ignore the click: the journal keeps its one entry.
        handler.Enabled = false;
        button.OnClick.Invoke();
        Assert.Equal(["clicked"], f.Journal);
    }
}
