
namespace KnottyDays.Platform.Audio;

/// <summary>
/// A decoded sound: 16-bit PCM samples, interleaved by channel, with its name (the file name
/// without extension). Made from WAV or Ogg Vorbis files; <c>Resources.Load&lt;AudioClip&gt;("Audios/win")</c>
/// finds "Audios/win.ogg" or "Audios/win.wav" under the resources folder.
/// </summary>
public sealed class AudioClip
{
    private readonly short[] _samples;
    private int _decodedFrames;

    /// <summary>A clip from interleaved 16-bit samples (their count must be a multiple of the channel count).</summary>
    public AudioClip(string name, int channels, int frequency, short[] samples)
        : this(name, channels, frequency, samples, samples?.Length / Math.Max(channels, 1) ?? 0)
    {
    }

    /// <summary>A clip whose samples are still being written (<see cref="DecodedFrames"/> so far).</summary>
    internal AudioClip(string name, int channels, int frequency, short[] samples, int decodedFrames)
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
        _decodedFrames = decodedFrames;
    }

    public string Name { get; }

    public int Channels { get; }

    /// <summary>Sample frames per second.</summary>
    public int Frequency { get; }

    /// <summary>Sample frames (one sample per channel each).</summary>
    public int Frames => _samples.Length / Channels;

    /// <summary>Length in seconds.</summary>
    public float Length => Frames / (float)Frequency;

    /// <summary>The interleaved samples, all of them: waits for a clip still decoding in the background.</summary>
    public ReadOnlySpan<short> Samples
    {
        get
        {
            WaitUntilLoaded();
            return _samples;
        }
    }

    /// <summary>The samples as far as they are decoded (silence beyond): what the mixer plays, never waiting.</summary>
    internal ReadOnlySpan<short> SamplesSoFar => _samples;

    /// <summary>False while a long clip is still being decoded in the background; it can play all the same.</summary>
    public bool IsLoaded => DecodedFrames >= Frames;

    /// <summary>Sample frames decoded so far.</summary>
    public int DecodedFrames
    {
        get => Volatile.Read(ref _decodedFrames);
        internal set => Volatile.Write(ref _decodedFrames, value);
    }

    /// <summary>The background decoding, when there is one.</summary>
    internal Task? Decoding { get; set; }

    /// <summary>Waits until the whole clip is decoded (tools and tests; playing never needs to).</summary>
    public void WaitUntilLoaded()
    {
        if (Decoding is { IsCompleted: false } decoding)
        {
            decoding.Wait();
        }
    }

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
