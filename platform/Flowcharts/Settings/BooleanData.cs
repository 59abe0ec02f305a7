namespace KnottyDays.Platform.Flowcharts;

/// <summary>A value-or-variable Boolean setting: a constant or <c>{ var: Name }</c> of a Boolean variable.</summary>
[Serializable]
public sealed class BooleanData : ValueOrVariable<bool, BooleanVariable>
{
    public BooleanData()
    {
    }

    public BooleanData(bool constant)
        : base(constant)
    {
    }

    public BooleanData(BooleanVariable variable)
        : base(variable)
    {
    }
}
