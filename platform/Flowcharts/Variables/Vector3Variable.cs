namespace KnottyDays.Platform.Flowcharts;

/// <summary>A flowchart variable holding a vector [x, y, z].</summary>
[Serializable]
public sealed class Vector3Variable : Variable<System.Numerics.Vector3>
{
}
