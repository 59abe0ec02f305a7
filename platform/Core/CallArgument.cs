using System.Globalization;

namespace KnottyDays.Platform.Core;

/// <summary>
/// The one argument a call by name carries (see <see cref="NamedCalls"/>): nothing, a text, a
/// number, a Boolean or any object. Each caller says which of these its argument is; the core
/// then decides, by one rule, which method parameter can take it.
/// </summary>
internal readonly struct CallArgument
{
    private readonly string? text;
    private readonly float number;
    private readonly bool boolean;
    private readonly object? value;

    private CallArgument(CallArgumentKind kind, string? text = null, float number = 0f, bool boolean = false, object? value = null)
    {
        Kind = kind;
        this.text = text;
        this.number = number;
        this.boolean = boolean;
        this.value = value;
    }

    public CallArgumentKind Kind { get; }

    /// <summary>No argument.</summary>
    public static CallArgument None => default;

    /// <summary>A text; null means no argument.</summary>
    public static CallArgument Text(string? text) => text is null ? None : new(CallArgumentKind.Text, text: text);

    public static CallArgument Number(float number) => new(CallArgumentKind.Number, number: number);

    public static CallArgument Boolean(bool value) => new(CallArgumentKind.Boolean, boolean: value);

    /// <summary>Any object; null means no argument.</summary>
    public static CallArgument Value(object? value) => value switch
    {
        null => None,
        string s => Text(s),
        float f => Number(f),
        bool b => Boolean(b),
        _ => new(CallArgumentKind.Value, value: value),
    };

    /// <summary>An event's value (a slider's number, a toggle's state), without boxing numbers and Booleans.</summary>
    public static CallArgument Of<T>(T value)
    {
        if (typeof(T) == typeof(float))
        {
            return Number((float)(object)value!);
        }

        if (typeof(T) == typeof(bool))
        {
            return Boolean((bool)(object)value!);
        }

        return Value(value);
    }

    /// <summary>
    /// Converts the argument for a parameter of <paramref name="type"/>: true, with the value to pass,
    /// when the parameter can take it (the conversions are listed in docs/calls-by-name.md).
    /// </summary>
    public bool TryBind(Type type, out object? bound)
    {
        bound = null;
        var inv = CultureInfo.InvariantCulture;
        switch (Kind)
        {
            case CallArgumentKind.None:
                // Nothing fits a parameter that may be empty: a text or an object.
                return !type.IsValueType || Nullable.GetUnderlyingType(type) is not null;
            case CallArgumentKind.Text:
                if (type == typeof(string) || type == typeof(object))
                {
                    bound = text;
                    return true;
                }

                if (type == typeof(bool) && bool.TryParse(text, out var b))
                {
                    bound = b;
                    return true;
                }

                if (type == typeof(int) && int.TryParse(text, NumberStyles.Integer, inv, out var i))
                {
                    bound = i;
                    return true;
                }

                if (type == typeof(float) && float.TryParse(text, NumberStyles.Float, inv, out var f))
                {
                    bound = f;
                    return true;
                }

                return false;
            case CallArgumentKind.Number:
                if (type == typeof(float) || type == typeof(object))
                {
                    bound = number;
                    return true;
                }

                // A whole number only: a fraction is not silently cut off.
                if (type == typeof(int) && number == MathF.Round(number) && number is >= int.MinValue and <= int.MaxValue)
                {
                    bound = (int)number;
                    return true;
                }

                if (type == typeof(string))
                {
                    bound = number.ToString(inv);
                    return true;
                }

                return false;
            case CallArgumentKind.Boolean:
                if (type == typeof(bool) || type == typeof(object))
                {
                    bound = boolean;
                    return true;
                }

                if (type == typeof(string))
                {
                    bound = boolean ? "True" : "False";
                    return true;
                }

                return false;
            default:
                if (type.IsInstanceOfType(value))
                {
                    bound = value;
                    return true;
                }

                return false;
        }
    }

    /// <summary>
    /// How well a parameter type that can take this argument fits it, lower first: the argument as it
    /// is (a text for a text, a float for a number), then an object, then the conversions.
    /// </summary>
    public int Rank(Type type) => Kind switch
    {
        CallArgumentKind.None => type == typeof(string) ? 0 : type == typeof(object) ? 1 : 2,
        CallArgumentKind.Text => type == typeof(string) ? 0 : type == typeof(object) ? 1 : type == typeof(bool) ? 2 : type == typeof(int) ? 3 : 4,
        CallArgumentKind.Number => type == typeof(float) ? 0 : type == typeof(int) ? 1 : type == typeof(object) ? 2 : 3,
        CallArgumentKind.Boolean => type == typeof(bool) ? 0 : type == typeof(object) ? 1 : 2,
        _ => type == value!.GetType() ? 0 : type == typeof(object) ? 2 : 1,
    };

    /// <summary>For log lines: "no argument", "the text \"x\"", "the number 2", ...</summary>
    public override string ToString() => Kind switch
    {
        CallArgumentKind.None => "no argument",
        CallArgumentKind.Text => $"the text \"{text}\"",
        CallArgumentKind.Number => "the number " + number.ToString(CultureInfo.InvariantCulture),
        CallArgumentKind.Boolean => boolean ? "true" : "false",
        _ => "a " + value!.GetType().Name,
    };
}

internal enum CallArgumentKind
{
    None,
    Text,
    Number,
    Boolean,
    Value,
}
