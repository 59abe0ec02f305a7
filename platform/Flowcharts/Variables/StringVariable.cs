namespace KnottyDays.Platform.Flowcharts;

/// <summary>A flowchart variable holding a text (never null: an unset text reads as empty).</summary>
[Serializable]
public sealed class StringVariable : Variable<string>
{
    public StringVariable()
    {
        value = string.Empty;
    }
}
