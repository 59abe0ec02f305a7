namespace KnottyDays.Platform.Flowcharts;

/// <summary>A flowchart variable holding a number.</summary>
[Serializable]
public sealed class FloatVariable : Variable<float>
{
}
