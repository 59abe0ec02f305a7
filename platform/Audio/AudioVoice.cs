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

    public void Start(AudioClip clip, float volume, bool loop)
    {
        Clip = clip;
        Volume = volume;
        Loop = loop;
        Mute = false;
        Position = 0;
        MixFrame = 0;
        Active = true;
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
