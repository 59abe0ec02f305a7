using KnottyDays.Platform.Animation;

namespace KnottyDays.Platform.Flowcharts;

/// <summary>A value-or-variable Animator setting: a constant or <c>{ var: Name }</c> of an Animator variable.</summary>
[Serializable]
public sealed class AnimatorData : ValueOrVariable<Animator?, AnimatorVariable>
{
    public AnimatorData()
    {
    }

    public AnimatorData(Animator? constant)
        : base(constant)
    {
    }

    public AnimatorData(AnimatorVariable variable)
        : base(variable)
    {
    }
}
