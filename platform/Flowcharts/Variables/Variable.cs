
namespace KnottyDays.Platform.Flowcharts;

/// <summary>
/// A named, typed value of a <see cref="Flowchart"/>. Commands read and write it through
/// value-or-variable settings; game code reads and writes it by key through the flowchart.
/// </summary>
[Serializable]
public abstract class Variable
{
    /// <summary>The variable's name within its flowchart (case-sensitive).</summary>
    public string key = string.Empty;

    [NonSerialized]
    private Flowchart? _owner;

    public string Key
    {
        get => key;
        set => key = value ?? string.Empty;
    }

    /// <summary>The flowchart that holds this variable; null while it belongs to none (a copy being bound, a placeholder).</summary>
    public Flowchart? Owner
    {
        get => _owner;
        internal set => _owner = value;
    }

    /// <summary>The name level authors write for this kind ("Float", "Boolean"...).</summary>
    public string TypeName => VariableTypes.NameOf(GetType());

    /// <summary>The type of value the variable holds.</summary>
    public abstract Type ValueType { get; }

    /// <summary>The current value, boxed (tools, tracing, save and load).</summary>
    public abstract object? BoxedValue { get; set; }

    /// <summary>Sets the value back to the one the variable started with.</summary>
    public abstract void ResetToInitial();

    internal abstract void CaptureInitial();

    public override string ToString() => $"{TypeName} {key} = {BoxedValue}";
}
