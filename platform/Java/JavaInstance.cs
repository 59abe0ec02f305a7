namespace KnottyDays.Platform.Java;

/// <summary>
/// An object living on the Java side of the bridge. Java classes written in C# derive from this (or use
/// it as it is with a <see cref="State"/>) for the objects their constructors and methods hand out.
/// Strings cross the bridge as plain <see cref="string"/> values and are not instances of this type.
/// </summary>
public class JavaInstance
{
    public JavaInstance(JavaClassDefinition javaClass)
    {
        ArgumentNullException.ThrowIfNull(javaClass);
        JavaClass = javaClass;
    }

    public JavaClassDefinition JavaClass { get; }

    /// <summary>Free slot for the implementation's own data.</summary>
    public object? State { get; set; }

    public override string ToString() => JavaClass.Name + "@" + GetHashCode().ToString("x", System.Globalization.CultureInfo.InvariantCulture);
}
