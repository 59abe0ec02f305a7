using KnottyDays.Platform.Animation;

namespace KnottyDays.Platform.Flowcharts;

/// <summary>A flowchart variable holding an animator.</summary>
[Serializable]
public sealed class AnimatorVariable : Variable<Animator?>
{
}
