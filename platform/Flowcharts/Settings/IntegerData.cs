namespace KnottyDays.Platform.Flowcharts;

/// <summary>A value-or-variable Integer setting: a constant or <c>{ var: Name }</c> of a Integer variable.</summary>
[Serializable]
public sealed class IntegerData : ValueOrVariable<int, IntegerVariable>
{
    public IntegerData()
    {
    }

    public IntegerData(int constant)
        : base(constant)
    {
    }

    public IntegerData(IntegerVariable variable)
        : base(variable)
    {
    }
}
