namespace KnottyDays.Platform.Flowcharts;

/// <summary>A value-or-variable String setting: a constant or <c>{ var: Name }</c> of a String variable.</summary>
[Serializable]
public sealed class StringData : ValueOrVariable<string, StringVariable>
{
    public StringData()
        : base(string.Empty)
    {
    }

    public StringData(string constant)
        : base(constant ?? string.Empty)
    {
    }

    public StringData(StringVariable variable)
        : base(variable)
    {
    }
}
