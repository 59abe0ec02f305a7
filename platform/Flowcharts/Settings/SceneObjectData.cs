using KnottyDays.Platform.Core;

namespace KnottyDays.Platform.Flowcharts;

/// <summary>A value-or-variable SceneObject setting: a constant or <c>{ var: Name }</c> of a SceneObject variable.</summary>
[Serializable]
public sealed class SceneObjectData : ValueOrVariable<SceneObject?, SceneObjectVariable>
{
    public SceneObjectData()
    {
    }

    public SceneObjectData(SceneObject? constant)
        : base(constant)
    {
    }

    public SceneObjectData(SceneObjectVariable variable)
        : base(variable)
    {
    }
}
