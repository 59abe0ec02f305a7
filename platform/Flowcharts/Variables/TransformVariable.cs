using KnottyDays.Platform.Core;

namespace KnottyDays.Platform.Flowcharts;

/// <summary>A flowchart variable holding a transform.</summary>
[Serializable]
public sealed class TransformVariable : Variable<Transform?>
{
}
