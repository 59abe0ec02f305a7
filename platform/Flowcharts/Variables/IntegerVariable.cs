namespace KnottyDays.Platform.Flowcharts;

/// <summary>A flowchart variable holding a whole number.</summary>
[Serializable]
public sealed class IntegerVariable : Variable<int>
{
}
