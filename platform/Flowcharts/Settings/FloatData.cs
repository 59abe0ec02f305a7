namespace KnottyDays.Platform.Flowcharts;

/// <summary>A value-or-variable Float setting: a constant or <c>{ var: Name }</c> of a Float variable.</summary>
[Serializable]
public sealed class FloatData : ValueOrVariable<float, FloatVariable>
{
    public FloatData()
    {
    }

    public FloatData(float constant)
        : base(constant)
    {
    }

    public FloatData(FloatVariable variable)
        : base(variable)
    {
    }
}
