/*
 * Checks when SoundHardware.MayExist expects a sound device. Environment, file lookup and device
 * listing are passed in as functions, so the result does not depend on the machine running the
 * tests.
 */
using KnottyDays.Desktop;

namespace KnottyDays.Desktop.Tests;

public class SoundHardwareTests
{
    [Theory]
    [InlineData("nothing at all", null, null, null, new string[0], false)]
    [InlineData("a sound server named in the environment", "unix:/run/pulse", null, null, new string[0], true)]
    [InlineData("a PulseAudio socket", null, "/run/user/1000", "/run/user/1000/pulse/native", new string[0], true)]
    [InlineData("a PipeWire socket", null, "/run/user/1000", "/run/user/1000/pipewire-0", new string[0], true)]
    [InlineData("an ALSA playback device", null, null, null, new[] { "/dev/snd/controlC0", "/dev/snd/pcmC0D0p" }, true)]
    [InlineData("only an ALSA capture device", null, null, null, new[] { "/dev/snd/controlC0", "/dev/snd/pcmC0D0c" }, false)]
    [InlineData("a hand-made ALSA set-up", null, null, "/home/me/.asoundrc", new string[0], true)]
    public void Opening_the_sound_device_is_tried_only_when_something_may_play(string what, string? pulseServer, string? runtime, string? existing, string[] devices, bool expected)
    {
        var env = new Dictionary<string, string?> { ["PULSE_SERVER"] = pulseServer, ["XDG_RUNTIME_DIR"] = runtime, ["HOME"] = "/home/me" };

        // One path at most exists in each case, and none when existing is null. The device list is
        // returned for whichever folder is asked about; names ending in p are playback devices,
        // those ending in c capture.
        var found = SoundHardware.MayExist(v => env.GetValueOrDefault(v), p => p == existing, _ => devices);

        Assert.True(expected == found, what);
    }
}
