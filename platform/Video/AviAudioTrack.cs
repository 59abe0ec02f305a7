using System.Buffers.Binary;
using KnottyDays.Platform.Audio;

namespace KnottyDays.Platform.Video;

/// <summary>One PCM audio stream of a clip file: its format and its data chunks in order.</summary>
public sealed class AviAudioTrack
{
    private readonly List<AviChunk> _chunks = [];

    internal AviAudioTrack(int stream, int channels, int sampleRate, int bitsPerSample)
    {
        Stream = stream;
        Channels = channels;
        SampleRate = sampleRate;
        BitsPerSample = bitsPerSample;
    }

    /// <summary>The stream number in the file.</summary>
    public int Stream { get; }

    public int Channels { get; }

    public int SampleRate { get; }

    public int BitsPerSample { get; }

    public IReadOnlyList<AviChunk> Chunks => _chunks;

    internal void AddChunk(AviChunk chunk) => _chunks.Add(chunk);

    /// <summary>The whole track as a clip for the audio system (16-bit samples, interleaved).</summary>
    public AudioClip ToClip(string name, ReadOnlySpan<byte> file)
    {
        var bytesPerFrame = Channels * BitsPerSample / 8;
        long total = 0;
        foreach (var c in _chunks)
        {
            total += c.Length / bytesPerFrame * Channels;
        }

        // The chunks lie inside the file, so this is at most the file's size in samples.
        var samples = new short[total];
        var n = 0;
        foreach (var c in _chunks)
        {
            var data = file.Slice(c.Offset, c.Length / bytesPerFrame * bytesPerFrame);
            if (BitsPerSample == 16)
            {
                for (var i = 0; i + 1 < data.Length; i += 2)
                {
                    samples[n++] = BinaryPrimitives.ReadInt16LittleEndian(data[i..]);
                }
            }
            else
            {
                foreach (var b in data)
                {
                    samples[n++] = (short)((b - 128) << 8);
                }
            }
        }

        return new AudioClip(name, Channels, SampleRate, samples);
    }
}
