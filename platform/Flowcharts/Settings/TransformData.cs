using KnottyDays.Platform.Core;

namespace KnottyDays.Platform.Flowcharts;

/// <summary>A value-or-variable Transform setting: a constant or <c>{ var: Name }</c> of a Transform variable.</summary>
[Serializable]
public sealed class TransformData : ValueOrVariable<Transform?, TransformVariable>
{
    public TransformData()
    {
    }

    public TransformData(Transform? constant)
        : base(constant)
    {
    }

    public TransformData(TransformVariable variable)
        : base(variable)
    {
    }
}
