namespace KnottyDays.Platform.Flowcharts;

/// <summary>A value-or-variable Vector3 setting: a constant or <c>{ var: Name }</c> of a Vector3 variable.</summary>
[Serializable]
public sealed class Vector3Data : ValueOrVariable<System.Numerics.Vector3, Vector3Variable>
{
    public Vector3Data()
    {
    }

    public Vector3Data(System.Numerics.Vector3 constant)
        : base(constant)
    {
    }

    public Vector3Data(Vector3Variable variable)
        : base(variable)
    {
    }
}
