/*
 * Changes one variable by an operator and an operand, then goes on whatever the outcome. Apply
 * picks the arithmetic by the variable's kind: a handled pair returns from inside the switch, and
 * an unhandled one falls out to a warning. OnSettingsBound binds the operand to that kind and uses
 * Supports to report such pairs before a run.
 */
using KnottyDays.Platform.Diagnostics;

namespace KnottyDays.Platform.Flowcharts;

/// <summary>Sets, adds to, subtracts from, multiplies, divides or toggles a variable.</summary>
[CommandInfo("Variable", "Set Variable", "Changes a variable: assign a value, add, subtract, multiply, divide (numbers; adding to a text appends), or toggle a Boolean.")]
[ButtonColor(253, 253, 150)]
public sealed class SetVariable : Command
{
    /// <summary>The variable to change (<c>{ var: Name }</c>).</summary>
    public Variable? variable;

    /// <summary>
    /// Decides whether value is used at all: Toggle ignores it on a Boolean.
    /// </summary>
    public SetOperator setOperator = SetOperator.Assign;

    /// <summary>The operand: a constant of the variable's kind or <c>{ var: Other }</c>.</summary>
    public AnyData value = new();

    public override void Execute()
    {
        Apply();
        Continue();
    }

    /// <summary>
    /// Each successful case must return; a break means that the operator does not fit the kind and
    /// leads to the warning at the end.
    /// </summary>
    private void Apply()
    {
        switch (variable)
        {
            case null:
                return;
            case BooleanVariable b:
                if (setOperator == SetOperator.Toggle)
                {
                    b.value = !b.value;
                    return;
                }

                if (setOperator == SetOperator.Assign)
                {
                    b.value = value.GetBoolean();
                    return;
                }

                break;
            case IntegerVariable i:
            {
                // Read once ahead of the operator, so the zero test and the division see the same
                // number.
                var operand = value.GetInteger();
                switch (setOperator)
                {
                    case SetOperator.Assign: i.value = operand; return;
                    case SetOperator.Add: i.value += operand; return;
                    case SetOperator.Subtract: i.value -= operand; return;
                    case SetOperator.Multiply: i.value *= operand; return;
                    // The guarded case must stand before the plain Divide, which then receives
                    // only a zero operand. Integer division drops the fraction: 7 / 2 gives 3.
                    case SetOperator.Divide when operand != 0: i.value /= operand; return;
                    case SetOperator.Divide: DivisionByZero(); return;
                }

                break;
            }

            case FloatVariable f:
            {
                var operand = value.GetFloat();
                switch (setOperator)
                {
                    case SetOperator.Assign: f.value = operand; return;
                    case SetOperator.Add: f.value += operand; return;
                    case SetOperator.Subtract: f.value -= operand; return;
                    case SetOperator.Multiply: f.value *= operand; return;
                    // A zero operand is refused here too, although float division would not throw;
                    // the variable thus never takes an infinity or NaN from dividing by zero.
                    case SetOperator.Divide when operand != 0f: f.value /= operand; return;
                    case SetOperator.Divide: DivisionByZero(); return;
                }

                break;
            }

            case StringVariable s:
                if (setOperator == SetOperator.Assign)
                {
                    s.value = value.GetString();
                    return;
                }

                if (setOperator == SetOperator.Add)
                {
                    // Appends at the end: "ab" plus "c" gives "abc".
                    s.value += value.GetString();
                    return;
                }

                break;
            case Vector3Variable v:
                switch (setOperator)
                {
                    case SetOperator.Assign: v.value = value.GetVector3(); return;
                    case SetOperator.Add: v.value += value.GetVector3(); return;
                    case SetOperator.Subtract: v.value -= value.GetVector3(); return;
                }

                break;
            // The guard lets only Assign in; another operator on this kind goes to the default
            // case, fails its Assign test and ends in the warning.
            case SceneObjectVariable o when setOperator == SetOperator.Assign:
                o.value = value.GetSceneObject();
                return;
            case TransformVariable t when setOperator == SetOperator.Assign:
                t.value = value.GetTransform();
                return;
            default:
                if (setOperator == SetOperator.Assign)
                {
                    // Kinds without a case of their own are assigned through their boxed value,
                    // with the operand requested for the variable's exact type.
                    variable.BoxedValue = value.GetBoxed(variable.GetType());
                    return;
                }

                break;
        }

        Log.Warning($"Flowchart '{GetFlowchart()?.Name}': Set Variable cannot {setOperator} a {variable.TypeName} variable ('{variable.Key}'); nothing changed.");
    }

    private void DivisionByZero() =>
        Log.Error($"Flowchart '{GetFlowchart()?.Name}': Set Variable divides '{variable?.Key}' by zero; the variable keeps its value.");

    /// <summary>
    /// Mirrors the pairs that Apply carries out. A new operator or kind has to be added in both
    /// places, or the check and the run will disagree.
    /// </summary>
    internal static bool Supports(Variable variable, SetOperator op) => variable switch
    {
        BooleanVariable => op is SetOperator.Assign or SetOperator.Toggle,
        IntegerVariable or FloatVariable => op != SetOperator.Toggle,
        StringVariable => op is SetOperator.Assign or SetOperator.Add,
        Vector3Variable => op is SetOperator.Assign or SetOperator.Add or SetOperator.Subtract,
        _ => op == SetOperator.Assign,
    };

    protected internal override void OnSettingsBound(CommandCheck check)
    {
        if (variable is null)
        {
            check.Error("no variable to set");
            return;
        }

        // A variable without an owner gets no further checks, and its operand is not bound.
        if (variable.Owner is null)
        {
            return;
        }

        // Toggle has no operand, so there is nothing to bind.
        if (setOperator != SetOperator.Toggle)
        {
            check.Bind(value, variable.GetType(), "value");
        }

        if (!Supports(variable, setOperator))
        {
            check.Error($"{setOperator} cannot change a {variable.TypeName} variable");
        }
    }

    public override string GetSummary()
    {
        if (variable is null)
        {
            return "Error: No variable selected";
        }

        var symbol = setOperator switch
        {
            SetOperator.Assign => "=",
            SetOperator.Toggle => "=!",
            SetOperator.Add => "+=",
            SetOperator.Subtract => "-=",
            SetOperator.Multiply => "*=",
            _ => "/=",
        };
        // Toggle names the variable twice in place of an operand, as in "Open =! Open"; the others
        // read like "Score += 5".
        return setOperator == SetOperator.Toggle ? $"{variable.Key} =! {variable.Key}" : $"{variable.Key} {symbol} {value}";
    }
}
