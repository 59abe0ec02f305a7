namespace KnottyDays.Platform.Flowcharts;

/// <summary>A <c>{ var: Name }</c> read from a file into a variable field of any kind, bound to the flowchart's variable by key.</summary>
[Serializable]
internal sealed class VariableReference : Variable
{
    public override Type ValueType => typeof(object);

    public override object? BoxedValue
    {
        get => null;
        set
        {
        }
    }

    public override void ResetToInitial()
    {
    }

    internal override void CaptureInitial()
    {
    }
}
