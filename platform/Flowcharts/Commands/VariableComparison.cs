
/*
 * Decides whether a variable and a comparison value satisfy an operator. Evaluate picks a case by
 * the variable's runtime type, reads the value through the getter for that kind, and reduces the
 * pair to an equal flag for Equality or a sign for Order, which turn it into the operator's
 * answer. Supports states which kinds can be ordered, so it must change together with the switch.
 */
namespace KnottyDays.Platform.Flowcharts;

/// <summary>Compares a variable with an <see cref="AnyData"/> for If and Else If, without allocating.</summary>
internal static class VariableComparison
{
    public static bool Evaluate(Variable? variable, CompareOperator op, AnyData value)
    {
        switch (variable)
        {
            case null:
                // With no variable the result is false for every operator, NotEquals included.
                return false;
            case BooleanVariable b:
                return Equality(b.value == value.GetBoolean(), op);
            case IntegerVariable i:
                return Order(i.value.CompareTo(value.GetInteger()), op);
            case FloatVariable f:
            {
                // Near-equal floats count as sign 0 before ordering, so 0.1f + 0.2f against 0.3f
                // holds for LessThanOrEquals but not for LessThan. The tolerance is 1e-5 up to
                // magnitude 1 and then grows with it, to about 0.01 at 1000.
                var other = value.GetFloat();
                return Order(NearlyEqual(f.value, other) ? 0 : f.value.CompareTo(other), op);
            }

            case StringVariable s:
                return Equality(string.Equals(s.value, value.GetString(), StringComparison.Ordinal), op);
            case Vector3Variable v:
                return Equality(v.value == value.GetVector3(), op);
            case SceneObjectVariable o:
                return Equality(o.value == value.GetSceneObject(), op);
            case TransformVariable t:
                return Equality(t.value == value.GetTransform(), op);
            default:
                // Remaining kinds are compared by Equals on their boxed values, so an ordering
                // operator cannot hold for them.
                return Equality(Equals(variable.BoxedValue, value.GetBoxed(variable.GetType())), op);
        }
    }

    /// <summary>True when the operator makes sense for the kind of variable.</summary>
    public static bool Supports(Variable variable, CompareOperator op) =>
        op is CompareOperator.Equals or CompareOperator.NotEquals || variable is IntegerVariable or FloatVariable;

    /// <summary>
    /// An ordering operator yields false here instead of throwing, whatever the values are.
    /// </summary>
    private static bool Equality(bool equal, CompareOperator op) => op switch
    {
        CompareOperator.Equals => equal,
        CompareOperator.NotEquals => !equal,
        _ => false,
    };

    private static bool Order(int sign, CompareOperator op) => op switch
    {
        CompareOperator.Equals => sign == 0,
        CompareOperator.NotEquals => sign != 0,
        CompareOperator.LessThan => sign < 0,
        CompareOperator.GreaterThan => sign > 0,
        CompareOperator.LessThanOrEquals => sign <= 0,
        CompareOperator.GreaterThanOrEquals => sign >= 0,
        _ => false,
    };

    /// <summary>Floats that differ only by rounding (0.1 + 0.2 vs 0.3) compare equal.</summary>
    private static bool NearlyEqual(float a, float b) => MathF.Abs(a - b) <= 1e-5f * MathF.Max(1f, MathF.Max(MathF.Abs(a), MathF.Abs(b)));

    public static string Symbol(CompareOperator op) => op switch
    {
        CompareOperator.Equals => "==",
        CompareOperator.NotEquals => "!=",
        CompareOperator.LessThan => "<",
        CompareOperator.GreaterThan => ">",
        CompareOperator.LessThanOrEquals => "<=",
        CompareOperator.GreaterThanOrEquals => ">=",
        _ => "?",
    };
}
