namespace KnottyDays.Platform.Java;

/// <summary>Reading standard Java values from C# implementations of Java classes.</summary>
public static class JavaCollections
{
    /// <summary>The entries of a java.util.HashMap object (keys and values as Java-side values).</summary>
    public static IReadOnlyList<KeyValuePair<object?, object?>> HashMapEntries(object? map) => JavaStandardClasses.ReadMap(map);

    /// <summary>The value of a java.lang.Double object, or null when the value is not one.</summary>
    public static double? DoubleValue(object? value) => JavaStandardClasses.ReadDouble(value);
}
