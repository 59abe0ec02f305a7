using KnottyDays.Platform.Core;

namespace KnottyDays.Platform.Flowcharts;

/// <summary>A flowchart variable holding a scene object.</summary>
[Serializable]
public sealed class SceneObjectVariable : Variable<SceneObject?>
{
}
