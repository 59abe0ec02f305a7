using KnottyDays.Platform.Storage;

namespace KnottyDays.Platform.Audio;

/// <summary>
/// A sound: 16-bit PCM samples, interleaved by channel, with its name (the file name without
/// extension). Made from WAV or Ogg Vorbis files; <c>Resources.Load&lt;AudioClip&gt;("Audios/win")</c>
/// finds "Audios/win.ogg" or "Audios/win.wav" under the resources folder. Short sounds are decoded
/// whole, Ogg ones on a worker right after their header is read; long Ogg clips (music) are <see cref="IsStreamed">streamed</see>: only their header is read,
/// and each voice playing one decodes a few seconds ahead of the sound device (none: nothing decoded).
/// </summary>
public sealed class AudioClip
{
    private readonly short[] _samples;
    private readonly int _frames;
    private short[]? _whole;
    private int _ready;

    /// <summary>A clip from interleaved 16-bit samples (their count must be a multiple of the channel count).</summary>
    public AudioClip(string name, int channels, int frequency, short[] samples)
        : this(name, channels, frequency, samples, samples?.Length / Math.Max(channels, 1) ?? 0)
    {
    }

    private AudioClip(string name, int channels, int frequency, short[] samples, int frames)
    {
        ArgumentNullException.ThrowIfNull(samples);
        ArgumentOutOfRangeException.ThrowIfLessThan(channels, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(frequency, 1);
        if (samples.Length % channels != 0)
        {
            throw new ArgumentException($"{samples.Length} samples do not divide into {channels} channels.", nameof(samples));
        }

        Name = name ?? string.Empty;
        Channels = channels;
        Frequency = frequency;
        _samples = samples;
        _frames = frames;
    }

    /// <summary>A clip whose <paramref name="samples"/> are being filled in by <paramref name="filled"/>.</summary>
    internal static AudioClip Decoding(string name, int channels, int frequency, short[] samples, Task filled) =>
        new(name, channels, frequency, samples) { Filled = filled };

    /// <summary>A streamed clip of <paramref name="frames"/> frames, played from the Ogg file's bytes.</summary>
    internal static AudioClip Streamed(string name, int channels, int frequency, int frames, byte[] oggFile) =>
        new(name, channels, frequency, [], frames) { StreamFile = oggFile };

    public string Name { get; }

    public int Channels { get; }

    /// <summary>Sample frames per second.</summary>
    public int Frequency { get; }

    /// <summary>Sample frames (one sample per channel each).</summary>
    public int Frames => _frames;

    /// <summary>Length in seconds.</summary>
    public float Length => Frames / (float)Frequency;

    /// <summary>
    /// The interleaved samples, all of them. A streamed clip is decoded whole for this, once (tools
    /// and tests read samples; playing never does).
    /// </summary>
    public ReadOnlySpan<short> Samples
    {
        get
        {
            if (StreamFile is null)
            {
                Filled?.Wait();
                return _samples;
            }

            var whole = Volatile.Read(ref _whole);
            if (whole is null)
            {
                whole = OggDecoder.DecodeWhole(StreamFile, Channels, Frames);
                whole = Interlocked.CompareExchange(ref _whole, whole, null) ?? whole;
            }

            return whole;
        }
    }

    /// <summary>
    /// The samples the mixer reads: of a clip still decoding, silence where the decoder has not got
    /// to yet; empty for a streamed clip, which it reads through a <see cref="ClipStream"/>.
    /// </summary>
    internal ReadOnlySpan<short> SamplesSoFar => _samples;

    /// <summary>True for a long clip played from its file a few seconds ahead instead of decoded whole.</summary>
    public bool IsStreamed => StreamFile is not null;

    /// <summary>How many frames of <see cref="SamplesSoFar"/> are written (all but while the clip decodes).</summary>
    internal int FramesReady => Filled is null || Filled.IsCompleted ? _frames : Volatile.Read(ref _ready);

    /// <summary>The decoder reports its progress (frames written so far).</summary>
    internal void SetFramesReady(int frames) => Volatile.Write(ref _ready, frames);

    /// <summary>The decoding of a clip read from an Ogg file, or null when its samples were there from the start.</summary>
    internal Task? Filled { get; private init; }

    /// <summary>The Ogg file of a streamed clip.</summary>
    internal byte[]? StreamFile { get; private init; }

    /// <summary>True when a sound file exists at the resource path ("Audios/win"), without decoding it.</summary>
    public static bool Exists(string path) => Resources.FindFile(path, AudioResources.Extensions) is not null;

    /// <summary>A clip of silence (tests, placeholders).</summary>
    public static AudioClip Silence(string name, float seconds, int frequency = 44100, int channels = 1) =>
        new(name, channels, frequency, new short[Math.Max(0, (int)(seconds * frequency)) * channels]);

    /// <summary>Decodes WAV or Ogg Vorbis bytes, told apart by their first bytes. Damaged or unsupported data throws <see cref="InvalidDataException"/>.</summary>
    public static AudioClip Decode(string name, byte[] data)
    {
        ArgumentNullException.ThrowIfNull(data);
        if (data.Length >= 4 && data[0] == 'R' && data[1] == 'I' && data[2] == 'F' && data[3] == 'F')
        {
            return WavDecoder.Decode(name, data);
        }

        if (data.Length >= 4 && data[0] == 'O' && data[1] == 'g' && data[2] == 'g' && data[3] == 'S')
        {
            return OggDecoder.Decode(name, data);
        }

        throw new InvalidDataException("neither a WAV nor an Ogg Vorbis file");
    }

    public override string ToString() => Name;
}
