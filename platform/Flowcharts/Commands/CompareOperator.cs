namespace KnottyDays.Platform.Flowcharts;

/// <summary>How If and Else If compare a variable with a value.</summary>
public enum CompareOperator
{
    Equals,
    NotEquals,
    LessThan,
    GreaterThan,
    LessThanOrEquals,
    GreaterThanOrEquals,
}
