/*
 * Defines a small set of standard Java classes and adds them to a registry, which does this in its
 * constructor. An object's data lives in the State of its JavaInstance: a double for
 * java.lang.Double, a dictionary for java.util.HashMap; Java strings are plain C# strings. One
 * comparer serves equals, hashCode and the map keys, so the three agree. ReadMap and ReadDouble
 * unpack the same State for C# callers, so a change to what is stored must be made on both sides.
 */
using System.Globalization;

namespace KnottyDays.Platform.Java;

/// <summary>
/// The few classes of the Java standard library that the game's bridge code builds values with:
/// java.lang.Object, String, CharSequence, Runnable, Number, Double and java.util.HashMap.
/// </summary>
internal static class JavaStandardClasses
{
    internal const string DoubleClass = "java.lang.Double";
    internal const string HashMapClass = "java.util.HashMap";
    /// <summary>
    /// A Dictionary refuses null keys but a Java HashMap allows one, so null is stored under this
    /// marker. The map methods swap it in and ReadMap swaps it back; it must not leave this class.
    /// </summary>
    private static readonly object s_nullKey = new();

    internal static void Register(JavaRegistry registry)
    {
        var obj = new JavaClassDefinition(JavaType.ObjectClass);
        // Method lookup ends at java.lang.Object for every class, so these bodies also receive
        // strings as self, not just JavaInstance objects.
        obj.Constructor("()V", _ => new JavaInstance(obj))
            .Method("toString", "()Ljava/lang/String;", (self, _) => self is string s ? s : self!.ToString())
            .Method("equals", "(Ljava/lang/Object;)Z", (self, args) => JavaEquals(self, args[0]))
            .Method("hashCode", "()I", (self, _) => JavaHash(self));
        registry.Register(obj);

        // These have no members; registering them lets them be found by name.
        registry.Register(new JavaClassDefinition("java.lang.CharSequence"));
        registry.Register(new JavaClassDefinition(JavaRunnable.InterfaceClassName));
        registry.Register(new JavaClassDefinition("java.lang.Number"));

        // Supertypes such as java.lang.Comparable are not registered here. Assignability compares
        // names and still accepts them, while method lookup skips them. The constructor hands back
        // the C# string itself, not a JavaInstance.
        registry.Register(new JavaClassDefinition(JavaType.StringClass, "java.lang.CharSequence", "java.lang.Comparable")
            .Constructor("(Ljava/lang/String;)V", args => (string?)args[0] ?? throw new JavaException("java.lang.NullPointerException"))
            .Method("length", "()I", (self, _) => ((string)self!).Length));

        // Held in a local because the constructor bodies need the definition to stamp on the
        // objects they make; the map below does the same.
        var dbl = new JavaClassDefinition(DoubleClass, "java.lang.Number", "java.lang.Comparable");
        dbl.Constructor("(D)V", args => new JavaInstance(dbl) { State = (double)args[0]! })
            .Constructor("(Ljava/lang/String;)V", args => new JavaInstance(dbl) { State = ParseDouble((string?)args[0]) })
            .Method("doubleValue", "()D", (self, _) => (double)((JavaInstance)self!).State!)
            .Method("intValue", "()I", (self, _) => (int)(double)((JavaInstance)self!).State!)
            .Method("toString", "()Ljava/lang/String;", (self, _) => FormatDouble((double)((JavaInstance)self!).State!));
        registry.Register(dbl);

        var map = new JavaClassDefinition(HashMapClass, "java.util.AbstractMap", "java.util.Map");
        map.Constructor("()V", _ => NewMap(map, 0))
            .Constructor("(I)V", args => (int)args[0]! >= 0 ? NewMap(map, (int)args[0]!) : throw new JavaException("java.lang.IllegalArgumentException: Illegal initial capacity"))
            .Method("put", "(Ljava/lang/Object;Ljava/lang/Object;)Ljava/lang/Object;", (self, args) =>
            {
                var entries = Entries(self);
                var key = args[0] ?? s_nullKey;
                // Read before the write, because put returns the value it replaces: null for a new
                // key, and also when the old value was null.
                entries.TryGetValue(key, out var previous);
                entries[key] = args[1];
                return previous;
            })
            .Method("get", "(Ljava/lang/Object;)Ljava/lang/Object;", (self, args) => Entries(self).GetValueOrDefault(args[0] ?? s_nullKey))
            .Method("containsKey", "(Ljava/lang/Object;)Z", (self, args) => Entries(self).ContainsKey(args[0] ?? s_nullKey))
            .Method("size", "()I", (self, _) => Entries(self).Count);
        registry.Register(map);
    }

    /// <summary>
    /// Builds a new list, so later puts do not change a result already returned. Anything but a
    /// HashMap object throws, whereas ReadDouble answers null on a mismatch.
    /// </summary>
    internal static List<KeyValuePair<object?, object?>> ReadMap(object? map)
    {
        if (map is not JavaInstance { JavaClass.Name: HashMapClass, State: Dictionary<object, object?> entries })
        {
            throw new JavaException($"{JavaValues.Describe(map)} is not a {HashMapClass}");
        }

        var result = new List<KeyValuePair<object?, object?>>(entries.Count);
        foreach (var (key, value) in entries)
        {
            result.Add(new(ReferenceEquals(key, s_nullKey) ? null : key, value));
        }

        return result;
    }

    internal static double? ReadDouble(object? value) =>
        value is JavaInstance { JavaClass.Name: DoubleClass, State: double d } ? d : null;

    /// <summary>
    /// Without this comparer, two Double objects holding 1.0 would count as different keys.
    /// </summary>
    private static JavaInstance NewMap(JavaClassDefinition map, int capacity) =>
        new(map) { State = new Dictionary<object, object?>(capacity, JavaKeyComparer.Instance) };

    private static Dictionary<object, object?> Entries(object? self) => (Dictionary<object, object?>)((JavaInstance)self!).State!;

    private static double ParseDouble(string? text)
    {
        var trimmed = text?.Trim() ?? throw new JavaException("java.lang.NullPointerException");
        // Java allows a type suffix on the number, which TryParse would reject: " 2.5f " is
        // trimmed to "2.5f", then cut to "2.5". A lone "d" keeps its letter through the length
        // test and fails as a bad number.
        if (trimmed.Length > 1 && "dDfF".Contains(trimmed[^1], StringComparison.Ordinal) && !trimmed.EndsWith("Infinity", StringComparison.Ordinal))
        {
            trimmed = trimmed[..^1];
        }

        return double.TryParse(trimmed, NumberStyles.Float, CultureInfo.InvariantCulture, out var value)
            ? value
            : throw new JavaException($"java.lang.NumberFormatException: For input string: \"{text}\"");
    }

    /// <summary>Java's form of a double: "3.0", "0.5", "1.0E10", "NaN", "Infinity".</summary>
    private static string FormatDouble(double value)
    {
        if (double.IsNaN(value))
        {
            return "NaN";
        }

        if (double.IsInfinity(value))
        {
            return value > 0 ? "Infinity" : "-Infinity";
        }

        var abs = Math.Abs(value);
        // From 0.001 up to but not including 10,000,000, and for zero, Java writes plain decimals.
        // A whole number gets ".0" added, so 3 becomes "3.0" while 0.5 stays "0.5".
        if (abs is >= 1e-3 and < 1e7 || value == 0)
        {
            var text = value.ToString("R", CultureInfo.InvariantCulture);
            return text.Contains('.', StringComparison.Ordinal) ? text : text + ".0";
        }

        // Outside that range there is one digit before the point and at least one after: 12345678
        // gives "1.2345678E7" and 0.0005 gives "5.0E-4".
        var exp = value.ToString("0.0################E0", CultureInfo.InvariantCulture);
        return exp;
    }

    private static bool JavaEquals(object? a, object? b) => JavaKeyComparer.Instance.Equals(a, b);

    private static int JavaHash(object? value) => value is null ? 0 : JavaKeyComparer.Instance.GetHashCode(value);

    /// <summary>Java equality for map keys: strings and Doubles by value, other objects by identity.</summary>
    private sealed class JavaKeyComparer : IEqualityComparer<object?>
    {
        internal static readonly JavaKeyComparer Instance = new();

        /// <summary>
        /// Uses double.Equals and not ==, so a NaN key equals another NaN and can be found again.
        /// Mixed kinds, such as a string and a Double, fall through to identity and are unequal.
        /// </summary>
        public new bool Equals(object? x, object? y) => (x, y) switch
        {
            (string a, string b) => string.Equals(a, b, StringComparison.Ordinal),
            (JavaInstance { JavaClass.Name: DoubleClass } a, JavaInstance { JavaClass.Name: DoubleClass } b) => ((double)a.State!).Equals((double)b.State!),
            _ => ReferenceEquals(x, y),
        };

        /// <summary>
        /// Must follow the cases of Equals: whatever compares by value there has to hash by value
        /// here, or a map would miss keys it holds.
        /// </summary>
        public int GetHashCode(object? obj) => obj switch
        {
            null => 0,
            string s => StringComparer.Ordinal.GetHashCode(s),
            JavaInstance { JavaClass.Name: DoubleClass } d => ((double)d.State!).GetHashCode(),
            _ => System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(obj),
        };
    }
}
