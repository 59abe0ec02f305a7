using System.Globalization;
using System.Numerics;
using KnottyDays.Platform.Core;
using KnottyDays.Platform.UI;

namespace KnottyDays.Platform.Flowcharts;

/// <summary>
/// A value-or-variable setting whose kind follows another variable (the right-hand side of If and
/// Set Variable): a constant written as the author typed it (<c>3</c>, <c>true</c>, <c>[1, 2, 0]</c>,
/// <c>{ ref: Door }</c>) or <c>{ var: Name }</c>. Binding parses the constant for the kind once, so
/// reading it costs no parsing and no allocation.
/// </summary>
[Serializable]
public sealed class AnyData
{
    [SerializeField]
    private string variableKey = string.Empty;

    [SerializeField]
    private string text = string.Empty;

    [SerializeField]
    private Vector3 vector;

    [SerializeField]
    private SceneObject? reference;

    [NonSerialized]
    private Variable? _variable;

    [NonSerialized]
    private bool _bool;

    [NonSerialized]
    private int _int;

    [NonSerialized]
    private float _float;

    public AnyData()
    {
    }

    /// <summary>A constant written as text (parsed for the kind when bound).</summary>
    public static AnyData FromText(string text) => new() { text = text ?? string.Empty };

    public static AnyData From(bool value) => FromText(value ? "true" : "false");

    public static AnyData From(int value) => FromText(value.ToString(CultureInfo.InvariantCulture));

    public static AnyData From(float value) => FromText(value.ToString("R", CultureInfo.InvariantCulture));

    public static AnyData From(Vector3 value) => new() { vector = value, text = string.Empty };

    public static AnyData From(SceneObject? value) => new() { reference = value };

    /// <summary>A reference to a variable (bound by key, or directly when given a flowchart's variable).</summary>
    public static AnyData From(Variable variable)
    {
        ArgumentNullException.ThrowIfNull(variable);
        return new AnyData { variableKey = variable.Key, _variable = variable };
    }

    /// <summary>A reference to a variable by key, bound when the flowchart is built.</summary>
    public static AnyData FromVariableKey(string key) => new() { variableKey = key ?? string.Empty };

    public string VariableKey
    {
        get => variableKey;
        internal set => variableKey = value ?? string.Empty;
    }

    /// <summary>The constant as written.</summary>
    public string Text
    {
        get => text;
        internal set => text = value ?? string.Empty;
    }

    internal Vector3 VectorConstant
    {
        get => vector;
        set => vector = value;
    }

    internal SceneObject? ReferenceConstant
    {
        get => reference;
        set => reference = value;
    }

    /// <summary>The referenced variable, or null for a constant.</summary>
    public Variable? Variable => _variable;

    public bool GetBoolean() => _variable is BooleanVariable b ? b.value : _bool;

    public int GetInteger() => _variable switch
    {
        IntegerVariable i => i.value,
        FloatVariable f => (int)f.value,
        _ => _int,
    };

    public float GetFloat() => _variable switch
    {
        FloatVariable f => f.value,
        IntegerVariable i => i.value,
        _ => _float,
    };

    public string GetString() => _variable is StringVariable s ? s.value : text;

    public Vector3 GetVector3() => _variable is Vector3Variable v ? v.value : vector;

    public SceneObject? GetSceneObject() => _variable switch
    {
        SceneObjectVariable o => o.value,
        TransformVariable t => t.value is { } tr && tr ? tr.SceneObject : null,
        _ => reference,
    };

    public Transform? GetTransform() => _variable switch
    {
        TransformVariable t => t.value,
        SceneObjectVariable o => o.value is { } obj && obj ? obj.Transform : null,
        _ => reference is { } r && r ? r.Transform : null,
    };

    /// <summary>The value as an object of the variable kind (asset kinds and tools); allocates for value types.</summary>
    public object? GetBoxed(Type variableType)
    {
        if (_variable is not null)
        {
            return _variable.BoxedValue;
        }

        return variableType == typeof(BooleanVariable) ? _bool
            : variableType == typeof(IntegerVariable) ? _int
            : variableType == typeof(FloatVariable) ? _float
            : variableType == typeof(StringVariable) ? text
            : variableType == typeof(Vector3Variable) ? vector
            : variableType == typeof(TransformVariable) ? GetTransform()
            : reference;
    }

    /// <summary>
    /// Binds the setting for a value of the variable kind <paramref name="variableType"/>: resolves
    /// the key, or parses the constant. Returns a problem text, or null.
    /// </summary>
    internal string? Bind(Flowchart flowchart, Type variableType)
    {
        if (variableKey.Length > 0)
        {
            if (_variable is null || _variable.Owner is null)
            {
                _variable = flowchart.GetVariable(variableKey);
            }

            if (_variable is null)
            {
                return $"variable '{variableKey}' not found";
            }

            return Compatible(_variable.GetType(), variableType)
                ? null
                : $"variable '{variableKey}' is {_variable.TypeName}, expected {VariableTypes.NameOf(variableType)}";
        }

        _variable = null;
        var t = text.Trim();
        if (variableType == typeof(BooleanVariable))
        {
            if (t.Length == 0)
            {
                _bool = false;
                return null;
            }

            return bool.TryParse(t, out _bool) ? null : $"'{text}' is not true or false";
        }

        if (variableType == typeof(IntegerVariable))
        {
            if (t.Length == 0)
            {
                _int = 0;
                return null;
            }

            return int.TryParse(t, NumberStyles.Integer, CultureInfo.InvariantCulture, out _int) ? null : $"'{text}' is not a whole number";
        }

        if (variableType == typeof(FloatVariable))
        {
            if (t.Length == 0)
            {
                _float = 0f;
                return null;
            }

            return float.TryParse(t, NumberStyles.Float, CultureInfo.InvariantCulture, out _float) ? null : $"'{text}' is not a number";
        }

        return null;
    }

    private static bool Compatible(Type actual, Type wanted) =>
        wanted.IsAssignableFrom(actual)
        || (IsNumber(actual) && IsNumber(wanted))
        || (IsPlace(actual) && IsPlace(wanted));

    private static bool IsNumber(Type t) => t == typeof(IntegerVariable) || t == typeof(FloatVariable);

    private static bool IsPlace(Type t) => t == typeof(SceneObjectVariable) || t == typeof(TransformVariable);

    public override string ToString() =>
        variableKey.Length > 0 ? variableKey
        : reference is not null ? reference.Name
        : text.Length > 0 ? text
        : vector != Vector3.Zero ? $"({vector.X.ToString(CultureInfo.InvariantCulture)}, {vector.Y.ToString(CultureInfo.InvariantCulture)}, {vector.Z.ToString(CultureInfo.InvariantCulture)})"
        : string.Empty;
}
