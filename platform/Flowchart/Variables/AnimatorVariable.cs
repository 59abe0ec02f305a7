namespace KnottyDays.Platform;

/// <summary>A flowchart variable holding an animator.</summary>
[Serializable]
public sealed class AnimatorVariable : Variable<Animator?>
{
}
