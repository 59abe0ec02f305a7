namespace KnottyDays.Platform;

/// <summary>A flowchart variable holding a transform.</summary>
[Serializable]
public sealed class TransformVariable : Variable<Transform?>
{
}
