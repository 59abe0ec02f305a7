using KnottyDays.Platform.Core;

namespace KnottyDays.Platform.Flowcharts;

/// <summary>A value-or-variable setting of <typeparamref name="T"/> bound to a <typeparamref name="TVariable"/>.</summary>
[Serializable]
public abstract class ValueOrVariable<T, TVariable> : ValueOrVariable
    where TVariable : Variable<T>
{
    [SerializeField]
    private T constant = default!;

    [NonSerialized]
    private TVariable? _variable;

    protected ValueOrVariable()
    {
    }

    protected ValueOrVariable(T constant) => this.constant = constant;

    protected ValueOrVariable(TVariable variable)
    {
        ArgumentNullException.ThrowIfNull(variable);
        _variable = variable;
        VariableKey = variable.Key;
    }

    /// <summary>Reading gives the variable's current value when one is referenced, else the constant; writing writes the variable when one is referenced, else the constant.</summary>
    public T Value
    {
        get => _variable is not null ? _variable.value : constant;
        set
        {
            if (_variable is not null)
            {
                _variable.value = value;
            }
            else
            {
                constant = value;
            }
        }
    }

    /// <summary>The constant (used when no variable is referenced).</summary>
    public T Constant
    {
        get => constant;
        set => constant = value;
    }

    /// <summary>The referenced variable, or null for a constant.</summary>
    public TVariable? Variable
    {
        get => _variable;
        set
        {
            _variable = value;
            VariableKey = value?.Key ?? string.Empty;
        }
    }

    public override Variable? BoundVariable => _variable;

    public override Type VariableType => typeof(TVariable);

    public override object? BoxedConstant => constant;

    internal override void SetBoxedConstant(object? value) => constant = value is T typed ? typed : default!;

    private protected override void SetBound(Variable? variable) => _variable = (TVariable?)variable;

    public override string ToString() => _variable is not null ? _variable.Key : HasVariableKey ? VariableKey : constant?.ToString() ?? "null";
}
