namespace KnottyDays.Platform.Flowcharts;

/// <summary>What Set Variable does to its variable.</summary>
public enum SetOperator
{
    /// <summary>variable = value (every kind).</summary>
    Assign,

    /// <summary>variable = not variable (Boolean; the value is not used).</summary>
    Toggle,

    /// <summary>variable += value (Integer, Float, Vector3; String appends).</summary>
    Add,

    /// <summary>variable -= value (Integer, Float, Vector3).</summary>
    Subtract,

    /// <summary>variable *= value (Integer, Float).</summary>
    Multiply,

    /// <summary>variable /= value (Integer, Float; dividing by zero changes nothing and logs an error).</summary>
    Divide,
}
