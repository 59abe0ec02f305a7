namespace KnottyDays.Platform.Flowcharts;

/// <summary>A flowchart variable holding a value of <typeparamref name="T"/>.</summary>
[Serializable]
public abstract class Variable<T> : Variable
{
    /// <summary>The value (as authored; changes at run time).</summary>
    public T value = default!;

    [NonSerialized]
    private T _initial = default!;

    public T Value
    {
        get => value;
        set => this.value = value;
    }

    public override Type ValueType => typeof(T);

    public override object? BoxedValue
    {
        get => value;
        set => this.value = value is T typed ? typed : default!;
    }

    public override void ResetToInitial() => value = _initial;

    internal override void CaptureInitial() => _initial = value;
}
