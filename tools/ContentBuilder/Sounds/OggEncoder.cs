/*
 * Turns float samples into Ogg bytes by writing a temporary WAV and running the external encoder
 * on it. Encode finds the program on PATH, has Wav lay out the input and Serial supply the stream
 * number, then reads the result back. The class holds no state, so each call searches PATH again
 * and works in its own temporary folder.
 */
using System.Diagnostics;
using System.Text;

namespace KnottyDays.Tools.ContentBuilder;

/// <summary>
/// Encodes samples as Ogg Vorbis with Debian's oggenc (vorbis-tools), at a fixed stream serial
/// number derived from the sound's name, so the same samples always give the same bytes.
/// </summary>
public static class OggEncoder
{
    public static bool Available() => FindOggenc() != null;

    public static byte[] Encode(float[][] channels, string name, int quality = 5)
    {
        var oggenc = FindOggenc() ?? throw new ContentException("oggenc is not installed (Debian package vorbis-tools); it is needed to build sounds");
        var folder = Directory.CreateTempSubdirectory("knotty-sound-");
        try
        {
            var wav = Path.Combine(folder.FullName, "in.wav");
            var ogg = Path.Combine(folder.FullName, "out.ogg");
            File.WriteAllBytes(wav, Wav(channels));
            var start = new ProcessStartInfo(oggenc)
            {
                RedirectStandardError = true,
                RedirectStandardOutput = true,
                UseShellExecute = false,
            };
            // Each argument is added separately, so a temporary path containing spaces needs no
            // quoting.
            foreach (var arg in new[] { "-Q", "-q", quality.ToString(System.Globalization.CultureInfo.InvariantCulture), "-s", Serial(name).ToString(System.Globalization.CultureInfo.InvariantCulture), "-o", ogg, wav })
            {
                start.ArgumentList.Add(arg);
            }

            using var process = Process.Start(start) ?? throw new ContentException("oggenc did not start");
            // The redirected pipes are drained before waiting, because a child blocked on a full
            // pipe would never exit.
            var errors = process.StandardError.ReadToEnd();
            process.StandardOutput.ReadToEnd();
            process.WaitForExit();
            // A zero exit code without an output file also counts as failure.
            if (process.ExitCode != 0 || !File.Exists(ogg))
            {
                throw new ContentException($"{name}: oggenc failed ({process.ExitCode}): {errors.Trim()}");
            }

            return File.ReadAllBytes(ogg);
        }
        finally
        {
            folder.Delete(recursive: true);
        }
    }

    /// <summary>16-bit PCM WAV at 44.1 kHz, channels interleaved.</summary>
    public static byte[] Wav(float[][] channels)
    {
        // The first channel sets the length: a shorter one after it would throw, a longer one
        // would be cut.
        var frames = channels[0].Length;
        // Two bytes per sample, so one second of stereo is 44100 * 2 * 2 = 176400 bytes.
        var dataBytes = frames * channels.Length * 2;
        using var stream = new MemoryStream(44 + dataBytes);
        using var w = new BinaryWriter(stream, Encoding.ASCII);
        w.Write("RIFF"u8);
        // The RIFF size leaves out its own first 8 bytes: 44 of header less 8 is 36.
        w.Write(36 + dataBytes);
        w.Write("WAVEfmt "u8);
        w.Write(16);
        w.Write((short)1);
        w.Write((short)channels.Length);
        w.Write(EffectSynth.SampleRate);
        w.Write(EffectSynth.SampleRate * channels.Length * 2);
        w.Write((short)(channels.Length * 2));
        w.Write((short)16);
        w.Write("data"u8);
        w.Write(dataBytes);
        for (var i = 0; i < frames; i++)
        {
            foreach (var channel in channels)
            {
                // Clamping first keeps loud samples from wrapping in the cast; 1 gives 32767 and
                // -1 gives -32767.
                w.Write((short)Math.Round(Math.Clamp(channel[i], -1f, 1f) * 32767));
            }
        }

        w.Flush();
        return stream.ToArray();
    }

    /// <summary>A stable, positive serial number per sound name (FNV-1a).</summary>
    public static int Serial(string name)
    {
        var hash = 2166136261u;
        foreach (var b in Encoding.UTF8.GetBytes(name))
        {
            hash = (hash ^ b) * 16777619u;
        }

        // Clearing the top bit keeps the cast from going negative.
        return (int)(hash & 0x7FFFFFFF);
    }

    private static string? FindOggenc() =>
        (Environment.GetEnvironmentVariable("PATH") ?? string.Empty)
            .Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries)
            .Select(dir => Path.Combine(dir, "oggenc"))
            .FirstOrDefault(File.Exists);
}
