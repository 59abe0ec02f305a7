using KnottyDays.Platform.Core;

namespace KnottyDays.Platform.Flowcharts;

/// <summary>
/// Base of the value-or-variable settings of commands: a constant, or a reference by key to a
/// variable of the command's flowchart. The reference is bound when the flowchart is built
/// (loaded, copied or changed); until then, and when the key names no variable of the right
/// type, the constant is used.
/// </summary>
[Serializable]
public abstract class ValueOrVariable
{
    [SerializeField]
    private string variableKey = string.Empty;

    /// <summary>The key of the referenced variable; empty for a constant.</summary>
    public string VariableKey
    {
        get => variableKey;
        set => variableKey = value ?? string.Empty;
    }

    /// <summary>True when the setting names a variable (bound or not).</summary>
    public bool HasVariableKey => variableKey.Length > 0;

    /// <summary>The bound variable, or null for a constant.</summary>
    public abstract Variable? BoundVariable { get; }

    /// <summary>The variable class this setting accepts.</summary>
    public abstract Type VariableType { get; }

    /// <summary>
    /// Binds the key to the flowchart's variable of that key. A variable already bound to a live
    /// flowchart (set from code) is kept. Returns a problem text, or null when all is well.
    /// </summary>
    internal string? Bind(Flowchart flowchart)
    {
        var bound = BoundVariable;
        if (bound is not null && bound.Owner is not null)
        {
            variableKey = bound.Key;
            return null;
        }

        if (variableKey.Length == 0)
        {
            SetBound(null);
            return null;
        }

        var found = flowchart.GetVariable(variableKey);
        if (found is null)
        {
            SetBound(null);
            return $"variable '{variableKey}' not found";
        }

        if (!VariableType.IsInstanceOfType(found))
        {
            SetBound(null);
            return $"variable '{variableKey}' is {found.TypeName}, expected {VariableTypes.NameOf(VariableType)}";
        }

        SetBound(found);
        return null;
    }

    private protected abstract void SetBound(Variable? variable);

    /// <summary>Sets the constant from a value read from a file.</summary>
    internal abstract void SetBoxedConstant(object? value);

    /// <summary>The constant boxed (tools and the command reference).</summary>
    public abstract object? BoxedConstant { get; }
}
