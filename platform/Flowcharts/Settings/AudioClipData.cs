using KnottyDays.Platform.Audio;

namespace KnottyDays.Platform.Flowcharts;

/// <summary>A value-or-variable audio clip setting: a clip (by resource path in files) or <c>{ var: Name }</c> of an AudioClip variable.</summary>
[Serializable]
public sealed class AudioClipData : ValueOrVariable<AudioClip?, AudioClipVariable>
{
    public AudioClipData()
    {
    }

    public AudioClipData(AudioClip? constant)
        : base(constant)
    {
    }

    public AudioClipData(AudioClipVariable variable)
        : base(variable)
    {
    }
}
