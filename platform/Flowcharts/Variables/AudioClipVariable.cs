using KnottyDays.Platform.Audio;

namespace KnottyDays.Platform.Flowcharts;

/// <summary>A flowchart variable holding an audio clip.</summary>
[Serializable]
public sealed class AudioClipVariable : Variable<AudioClip?>
{
}
