namespace KnottyDays.Platform.Flowcharts;

/// <summary>A flowchart variable holding true or false.</summary>
[Serializable]
public sealed class BooleanVariable : Variable<bool>
{
}
