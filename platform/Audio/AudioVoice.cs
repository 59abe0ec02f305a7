namespace KnottyDays.Platform.Audio;

/// <summary>
/// One playing sound. The main thread owns <see cref="Position"/> (seconds, advanced by frame time:
/// this decides <c>IsPlaying</c>, with or without a sound device); the mixer owns
/// <see cref="MixFrame"/> (where the device has got to). Both are touched only under the system's lock.
/// </summary>
internal sealed class AudioVoice
{
    public AudioClip? Clip;
    public float Volume;
    public bool Loop;
    public bool Mute;
    public double Position;
    public double MixFrame;
    public bool Active;

    /// <summary>The source this voice plays for, or null for one-shot sounds and music.</summary>
    public AudioSource? Owner;

    /// <summary>The decoding ahead of a streamed clip, made by the mixer when it first plays it.</summary>
    public ClipStream? Stream;

    /// <summary>The mixer's position in a streamed clip, on the stream's looped timeline.</summary>
    public double StreamFrame;

    public void Start(AudioClip clip, float volume, bool loop)
    {
        ReleaseStream();
        Clip = clip;
        Volume = volume;
        Loop = loop;
        Mute = false;
        Position = 0;
        MixFrame = 0;
        Active = true;
    }

    /// <summary>Stops the decoding of a streamed clip (the voice ended, stopped or starts another clip).</summary>
    public void ReleaseStream()
    {
        Stream?.Dispose();
        Stream = null;
        StreamFrame = 0;
    }

    /// <summary>Advances the play position; false once a clip that does not loop has ended.</summary>
    public bool Advance(double seconds)
    {
        if (!Active || Clip is null)
        {
            return false;
        }

        var length = (double)Clip.Frames / Clip.Frequency;
        Position += seconds;
        if (Position < length)
        {
            return true;
        }

        if (Loop && length > 0)
        {
            Position %= length;
            return true;
        }

        Active = false;
        return false;
    }
}
