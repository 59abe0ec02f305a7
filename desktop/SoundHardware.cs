namespace KnottyDays.Desktop;

/// <summary>
/// A cheap look for something to play sound on before the audio device is opened: a sound server's
/// socket (PulseAudio, PipeWire) or an ALSA playback device. Without either, opening the device only
/// fails after a screenful of driver messages, so the game goes silent at once instead.
/// </summary>
internal static class SoundHardware
{
    public static bool MayExist(Func<string, string?>? environment = null, Func<string, bool>? pathExists = null, Func<string, IEnumerable<string>>? listFolder = null)
    {
        environment ??= Environment.GetEnvironmentVariable;
        pathExists ??= p => File.Exists(p) || Directory.Exists(p);
        listFolder ??= static folder => Directory.Exists(folder) ? Directory.EnumerateFileSystemEntries(folder) : [];
        if (!OperatingSystem.IsLinux())
        {
            return true;
        }

        if (!string.IsNullOrEmpty(environment("PULSE_SERVER")))
        {
            return true;
        }

        var runtime = environment("XDG_RUNTIME_DIR");
        if (!string.IsNullOrEmpty(runtime) && (pathExists(Path.Combine(runtime, "pulse", "native")) || pathExists(Path.Combine(runtime, "pipewire-0"))))
        {
            return true;
        }

        // A hand-made ALSA set-up (a Bluetooth or network device, a plug-in) may need no sound card.
        var home = environment("HOME");
        if (pathExists("/etc/asound.conf") || (!string.IsNullOrEmpty(home) && pathExists(Path.Combine(home, ".asoundrc"))))
        {
            return true;
        }

        try
        {
            foreach (var entry in listFolder("/dev/snd"))
            {
                var name = Path.GetFileName(entry);
                if (name.StartsWith("pcmC", StringComparison.Ordinal) && name.EndsWith('p'))
                {
                    return true;
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Cannot look: let the device itself decide.
            return true;
        }

        return false;
    }
}
