
namespace KnottyDays.Platform.Flowcharts;

/// <summary>The comparison settings shared by If and Else If.</summary>
public abstract class VariableCondition : Condition
{
    /// <summary>The variable to compare (<c>{ var: Name }</c>).</summary>
    public Variable? variable;

    public CompareOperator compareOperator = CompareOperator.Equals;

    /// <summary>What to compare with: a constant of the variable's kind or <c>{ var: Other }</c>.</summary>
    public AnyData value = new();

    /// <summary>True when the comparison holds.</summary>
    public bool Evaluate() => VariableComparison.Evaluate(variable, compareOperator, value);

    protected internal override void OnSettingsBound(CommandCheck check)
    {
        if (variable is null || variable.Owner is null)
        {
            if (variable is null)
            {
                check.Error("no variable to compare");
            }

            return;
        }

        check.Bind(value, variable.GetType(), "value");
        if (!VariableComparison.Supports(variable, compareOperator))
        {
            check.Error($"{compareOperator} cannot compare {variable.TypeName} variables");
        }
    }

    public override string GetSummary() =>
        variable is null ? "Error: No variable selected" : $"{variable.Key} {VariableComparison.Symbol(compareOperator)} {value}";
}
